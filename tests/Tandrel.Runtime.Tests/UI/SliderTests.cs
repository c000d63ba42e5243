
/*
 * Checks how a slider limits and rounds its value, when it raises its change event, and how
 * pointer and arrow keys move it. MakeSlider builds one slider over the range 0..1, starting at 0,
 * and returns it with its fill rectangle and the list that records change events. Tests set values
 * or send input, then compare both the value and that list, since an assignment that ends at the
 * same value must add nothing.
 */
namespace Tandrel.Runtime.Tests.UI;

public class SliderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The track is 400 units wide, so 100 units of pointer travel are worth a quarter of the
    /// range.
    /// </summary>
    private (Slider slider, RectTransform fill, List<float> changes) MakeSlider()
    {
        Slider? slider = null;
        RectTransform? fill = null;
        var changes = new List<float>();
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            Image track = UIKit.Image(s, canvas, "volume", Vector2.zero, new Vector2(400, 50)); // x 340..740
            slider = track.entity.AddComponent<Slider>();
            fill = UIKit.Rect(s, track.entity, "fill", Vector2.zero, Vector2.zero);
            slider.fillRect = fill;
            slider.onValueChanged.AddListener(changes.Add);
        });
        host.Tick();
        return (slider!, fill!, changes);
    }

    [Fact]
    public void TheChangeEventFiresOnlyWhenTheValueReallyChanges()
    {
        (Slider slider, RectTransform fill, List<float> changes) = MakeSlider();
        slider.value = 0.5f;
        slider.value = 0.5f;
        Assert.Equal(new[] { 0.5f }, changes);
        // The fill shows the value through its right anchor, which moves with it.
        Assert.Equal(0.5f, fill.anchorMax.x, 3);

        slider.value = 7f;        // clamped to the maximum
        slider.value = 2f;        // still the maximum: no change
        slider.SetValueWithoutNotify(0.25f);
        // Setting 7 gave the single event for 1; the silent change to 0.25 left no entry.
        Assert.Equal(new[] { 0.5f, 1f }, changes);
        Assert.Equal(0.25f, slider.value);

        slider.maxValue = 10f;
        // Neither the new maximum nor the switch to whole numbers raises an event. Afterwards 3.4
        // and 3.2 both round to 3, so only the first of them is reported.
        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        slider.value = 3.2f;
        Assert.Equal(new[] { 0.5f, 1f, 3f }, changes);
        // 3 out of a range of 0..10.
        Assert.Equal(0.3f, slider.normalizedValue, 3);

        // Lowering the maximum below the value clamps what is read.
        slider.maxValue = 2f;
        Assert.Equal(2f, slider.value);
    }

    /// <summary>
    /// Between 0.5 and 2.5 the whole numbers are 1 and 2. Clamping 0 to 0.5 and then rounding could
    /// give 0, which is outside the range, so the result must be 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]     // below: the lowest whole number inside, not the rounded minimum
    [InlineData(10f, 2f)]    // above: the highest whole number inside
    [InlineData(1.6f, 2f)]
    public void AWholeNumberSliderWithFractionalBoundsStaysWithinThem(float set, float expected)
    {
        (Slider slider, _, _) = MakeSlider();
        slider.wholeNumbers = true;
        slider.minValue = 0.5f;
        slider.maxValue = 2.5f;
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void ThePointerSetsTheValueWhereItPressesAndDragsButNotWhenTheSliderIsNotInteractable()
    {
        (Slider slider, _, List<float> changes) = MakeSlider();
        UIKit.Press(host, UIKit.OnScreen(440, 960)); // a quarter along
        Assert.Equal(0.25f, slider.value, 3);
        // (640 - 340) / 400 = 0.75, reached by dragging with the pointer still down.
        host.input.SetPointer(UIKit.OnScreen(640, 960));
        host.Tick();
        Assert.Equal(0.75f, slider.value, 3);
        UIKit.Release(host);
        // The press and the drag each changed the value once; the release adds no event.
        Assert.Equal(2, changes.Count);

        slider.interactable = false;
        // The left end would set 0 if the slider still listened.
        UIKit.Click(host, UIKit.OnScreen(340, 960));
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void ArrowKeysMoveAFocusedSliderByATenth()
    {
        (Slider slider, _, _) = MakeSlider();
        host.scene.ui.Focus(slider);
        UIKit.Key(host, KeyCode.RightArrow);
        UIKit.Key(host, KeyCode.RightArrow);
        UIKit.Key(host, KeyCode.LeftArrow);
        // Two steps up and one down leave one tenth of the range.
        Assert.Equal(0.1f, slider.value, 3);
        // Left and right are used by the slider itself, so they do not move the focus away.
        Assert.Same(slider, host.scene.ui.focused);
    }
}
