
/*
 * Drives keyboard focus on a scene of four buttons, run by a headless host so that keys and frames
 * are fed in by hand. A test first calls MakeMenu, which loads the canvas and runs a frame, then
 * sends keys or moves the pointer and reads back the focused widget. Buttons report presses by
 * adding their name to the shared clicks list, so its order shows which widget acted and how
 * often. xUnit builds a new instance per test, which gives a fresh host and an empty list.
 */
namespace Tandrel.Runtime.Tests.UI;

public class FocusTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly List<string> clicks = new();
    /// <summary>
    /// Null until MakeMenu has run, so a test has to call it before touching a button.
    /// </summary>
    private Button top = null!, middle = null!, bottom = null!, right = null!;

    /// <summary>
    /// A column with centres at canvas y 1260, 960 and 660, and one more button to the right of the
    /// middle one. Creation order matters as well as place: Tab follows it, and Escape takes the
    /// button drawn last.
    /// </summary>
    private void MakeMenu()
    {
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            top = UIKit.Button(s, canvas, "top", new Vector2(0, 300), new Vector2(300, 100), clicks);
            middle = UIKit.Button(s, canvas, "middle", Vector2.zero, new Vector2(300, 100), clicks);
            bottom = UIKit.Button(s, canvas, "bottom", new Vector2(0, -300), new Vector2(300, 100), clicks);
            right = UIKit.Button(s, canvas, "right", new Vector2(400, 0), new Vector2(200, 100), clicks);
        });
        host.Tick();
    }

    [Fact]
    public void ArrowsMoveTheFocusByPlaceAndEnterPressesTheFocusedButton()
    {
        MakeMenu();
        Assert.Null(host.scene.ui.focused);
        UIKit.Key(host, KeyCode.DownArrow); // nothing focused yet: the first widget takes the focus
        Assert.Same(top, host.scene.ui.focused);
        UIKit.Key(host, KeyCode.DownArrow);
        Assert.Same(middle, host.scene.ui.focused);
        Assert.Equal(SelectionState.Highlighted, middle.currentState);
        UIKit.Key(host, KeyCode.RightArrow);
        Assert.Same(right, host.scene.ui.focused);
        UIKit.Key(host, KeyCode.LeftArrow);
        Assert.Same(middle, host.scene.ui.focused);
        UIKit.Key(host, KeyCode.DownArrow);
        UIKit.Key(host, KeyCode.DownArrow); // nothing further down: stays
        Assert.Same(bottom, host.scene.ui.focused);

        // Enter and Space both press the focused button, so bottom is listed twice.
        UIKit.Key(host, KeyCode.Return);
        UIKit.Key(host, KeyCode.Space);
        Assert.Equal(new[] { "bottom", "bottom" }, clicks);
    }

    [Fact]
    public void AnArrowWithANeighbourSetGoesThereWhileItCanTakeTheFocusElseToTheNearest()
    {
        MakeMenu();
        host.scene.ui.Focus(bottom);
        // Right from the bottom would find "right", the nearest that way; its neighbour is set to the top instead.
        bottom.selectOnRight = top;
        UIKit.Key(host, KeyCode.RightArrow);
        Assert.Same(top, host.scene.ui.focused);
        host.scene.ui.Focus(bottom);
        // The neighbour is still set but can no longer take the focus, so the same arrow falls
        // back to the search by place and finds right.
        top.interactable = false;
        UIKit.Key(host, KeyCode.RightArrow);
        Assert.Same(right, host.scene.ui.focused);
    }

    [Fact]
    public void AWidgetOnACanvasThatIsSwitchedOffLosesTheFocusAndTheKeys()
    {
        MakeMenu();
        UIKit.Key(host, KeyCode.DownArrow);
        Assert.Same(top, host.scene.ui.focused);
        // Only the canvas is disabled; the button's own entity stays active. The focus must be
        // gone before Return is handled, or top would be clicked.
        top.rectTransform!.canvas!.enabled = false; // the whole menu hidden
        UIKit.Key(host, KeyCode.Return);
        Assert.Empty(clicks);
        Assert.Null(host.scene.ui.focused);
    }

    [Fact]
    public void TabCyclesInOrderSkippingWhatCannotTakeTheFocus()
    {
        MakeMenu();
        middle.interactable = false;
        right.navigable = false;
        UIKit.Key(host, KeyCode.Tab);
        // The first Tab lands on top; this one passes over middle, which is not interactable, and
        // reaches bottom.
        UIKit.Key(host, KeyCode.Tab);
        Assert.Same(bottom, host.scene.ui.focused);
        UIKit.Key(host, KeyCode.Tab); // wraps round
        Assert.Same(top, host.scene.ui.focused);
        host.input.PressKey(KeyCode.LeftShift);
        // Backwards from top wraps to the end, where right is not navigable, so bottom is next.
        UIKit.Key(host, KeyCode.Tab);
        host.input.ReleaseKey(KeyCode.LeftShift);
        Assert.Same(bottom, host.scene.ui.focused);

        // A focused widget that goes away loses the focus.
        bottom.entity.SetActive(false);
        host.Tick();
        Assert.Null(host.scene.ui.focused);
    }

    [Fact]
    public void KeysWorkTheFocusedWidgetNotTheOneUnderThePointer()
    {
        MakeMenu();
        host.scene.ui.Focus(top);
        host.input.SetPointer(UIKit.OnScreen(540, 660)); // over the bottom button
        host.Tick();
        // Hovering highlights bottom without taking the focus away from top, which is where Return
        // goes.
        Assert.Equal(SelectionState.Highlighted, bottom.currentState);
        UIKit.Key(host, KeyCode.Return);
        Assert.Equal(new[] { "top" }, clicks);
    }

    [Fact]
    public void EscapePressesTheTopmostCancelButtonAndRaisesCancel()
    {
        MakeMenu();
        middle.isCancelButton = true;
        bottom.isCancelButton = true;
        var cancels = 0;
        host.scene.ui.onCancel.AddListener(() => cancels++);
        UIKit.Key(host, KeyCode.Escape);
        Assert.Equal(new[] { "bottom" }, clicks); // drawn last of the two, so on top
        Assert.Equal(1, cancels);

        // With the upper cancel button unable to act, Escape goes on to the next one below it.
        bottom.interactable = false;
        UIKit.Key(host, KeyCode.Escape);
        Assert.Equal(new[] { "bottom", "middle" }, clicks);
    }
}
