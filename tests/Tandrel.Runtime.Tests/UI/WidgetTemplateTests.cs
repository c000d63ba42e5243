
/*
 * Builds a slider with a fill child in a template, makes two clones of it under one canvas, and
 * changes one to prove that the other keeps its own value, listeners and references.
 */
namespace Tandrel.Runtime.Tests.UI;

public class WidgetTemplateTests
{
    [Fact]
    public void ACloneOfAWidgetTemplateHasItsOwnPartsValueAndListeners()
    {
        using var host = new HeadlessHost();
        var template = new Template("volume");
        template.root.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 50);
        Image track = template.root.AddComponent<Image>();
        Slider slider = template.root.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.SetValueWithoutNotify(4f);
        Entity fillEntity = Template.AddChild(template.root, "fill");
        // Both references point inside the template, so cloning has to turn them towards the
        // clone's own fill and image.
        slider.fillRect = fillEntity.AddComponent<RectTransform>();
        slider.targetGraphic = track;

        Slider? a = null, b = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            a = s.Instantiate(template, Vector3.zero, 0f, canvas).GetComponent<Slider>();
            b = s.Instantiate(template, Vector3.zero, 0f, canvas).GetComponent<Slider>();
        });
        host.Tick();
        var heard = new List<float>();
        a!.onValueChanged.AddListener(heard.Add);
        b!.value = 6f;
        Assert.Empty(heard);
        Assert.Equal(4f, a.value);
        Assert.Same(a.entity.Find("fill")!.GetComponent<RectTransform>(), a.fillRect);
        Assert.Same(a.GetComponent<Image>(), a.targetGraphic);
        // The fill's right anchor is value over maximum: 6 / 10 for b and 4 / 10 for a. No tick
        // follows the change to b, so setting the value must move the fill at once.
        Assert.Equal(0.6f, b.fillRect!.anchorMax.x, 3);
        Assert.Equal(0.4f, a.fillRect!.anchorMax.x, 3);
    }
}
