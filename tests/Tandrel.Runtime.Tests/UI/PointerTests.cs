
/*
 * Checks which widget the pointer reaches and when a press becomes a click. Tests build
 * overlapping widgets on one or more canvases, run a frame so that positions are settled, then
 * either ask Raycast what lies at a point or press and release there. Points are given in canvas
 * units and turned into screen pixels by UIKit.OnScreen. Buttons add their name to the shared
 * clicks list, so its contents show both who was clicked and who was not.
 */
namespace Tandrel.Runtime.Tests.UI;

public class PointerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly List<string> clicks = new();

    [Fact]
    public void TheTopmostHitTargetWinsAndNonTargetsLetThePointerThrough()
    {
        Image? under = null, over = null, onTopCanvas = null;
        host.Load(s =>
        {
            Entity high = UIKit.Canvas(s, order: 5);
            onTopCanvas = UIKit.Image(s, high, "popup", new Vector2(300, 0), new Vector2(100, 100));
            Entity low = UIKit.Canvas(s, order: 0); // built later, but drawn below the other canvas
            under = UIKit.Image(s, low, "under", Vector2.zero, new Vector2(400, 400));
            over = UIKit.Image(s, under.entity, "over", Vector2.zero, new Vector2(100, 100));
            // Shares its place with the popup on the other canvas, so the hit at (840, 960) is
            // decided by canvas order and not by which was built last.
            UIKit.Image(s, low, "beside", new Vector2(300, 0), new Vector2(100, 100));
        });
        host.Tick();
        Vector2 centre = UIKit.OnScreen(540, 960);
        Assert.Same(over, host.scene.ui.Raycast(centre));

        over!.raycastTarget = false;
        Assert.Same(under, host.scene.ui.Raycast(centre));
        over.raycastTarget = true;
        // A switched-off entity lets the pointer through just as a graphic that is no raycast
        // target does.
        over.entity.SetActive(false);
        Assert.Same(under, host.scene.ui.Raycast(centre));

        Assert.Same(onTopCanvas, host.scene.ui.Raycast(UIKit.OnScreen(840, 960)));
        Assert.Null(host.scene.ui.Raycast(UIKit.OnScreen(100, 100)));
    }

    [Fact]
    public void ACanvasInsideAnotherIsDrawnAndHitOnceByItsOwnOrder()
    {
        Button? outer = null, inner = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            outer = UIKit.Button(s, canvas, "outer", Vector2.zero, new Vector2(200, 100), clicks);
            // Its order of -1 must count even though it is a child of the other canvas, which
            // would otherwise draw it on top.
            Entity nested = UIKit.Canvas(s, -1); // below the canvas it sits in
            nested.SetParent(canvas);
            inner = UIKit.Button(s, nested, "inner", Vector2.zero, new Vector2(200, 100), clicks);
        });
        host.Tick();

        // Gathers the graphics in drawing order, canvas by canvas. The list passed to
        // CollectGraphics is reused, so the expected two entries also rely on it being emptied on
        // each call.
        var drawn = new List<Graphic>();
        var graphics = new List<Graphic>();
        foreach (Canvas c in host.scene.ui.canvases)
        {
            c.CollectGraphics(graphics);
            drawn.AddRange(graphics);
        }
        Assert.Equal(new Graphic[] { inner!.targetGraphic!, outer!.targetGraphic! }, drawn);

        // Both buttons cover this point; outer is drawn later and so takes the click.
        UIKit.Click(host, UIKit.OnScreen(540, 960));
        Assert.Equal(new[] { "outer" }, clicks);
    }

    [Fact]
    public void AMaskHidesWhatLiesOutsideItFromThePointer()
    {
        Image? inside = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            RectTransform view = UIKit.Rect(s, canvas, "view", Vector2.zero, new Vector2(200, 200));
            view.entity.AddComponent<RectMask2D>();
            inside = UIKit.Image(s, view.entity, "tall", Vector2.zero, new Vector2(200, 1000));
        });
        host.Tick();
        // The mask shows y 860..1060 while the image spans 460..1460. The first point lies in
        // both, the second only in the hidden part of the image.
        Assert.Same(inside, host.scene.ui.Raycast(UIKit.OnScreen(540, 1000)));
        Assert.Null(host.scene.ui.Raycast(UIKit.OnScreen(540, 1300)));
        Assert.True(inside!.TryGetScreenClip(out Rect clip));
        // The clip is in screen pixels, half the canvas units here: the mask's corner (440, 860)
        // becomes (220, 430) and its size of 200 becomes 100.
        Assert.Equal(new Rect(220, 430, 100, 100), clip);
    }

    [Fact]
    public void AButtonClicksOnPressAndReleaseOverItButNotWhenDisabledOrLeftBeforeRelease()
    {
        Button? button = null, behind = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            behind = UIKit.Button(s, canvas, "behind", Vector2.zero, new Vector2(600, 600), clicks);
            button = UIKit.Button(s, canvas, "start", Vector2.zero, new Vector2(200, 100), clicks);
        });
        host.Tick();
        Vector2 at = UIKit.OnScreen(540, 960);

        UIKit.Press(host, at);
        Assert.Empty(clicks); // a click is a press and a release
        Assert.Equal(SelectionState.Pressed, button!.currentState);
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.tint);
        UIKit.Release(host);
        Assert.Equal(new[] { "start" }, clicks);

        button.interactable = false;
        // A disabled button still stops the pointer, so the larger one behind it does not receive
        // the click.
        UIKit.Click(host, at);
        Assert.Equal(new[] { "start" }, clicks); // neither it nor the button behind it
        Assert.Equal(button.colors.disabledColor, button.targetGraphic.tint);
        Assert.False(button.Press());
        // ClickAt returns the widget it hit even when that widget refuses the click; the unchanged
        // list shows the refusal.
        Assert.Same(button, host.scene.ui.ClickAt(at));
        Assert.Equal(new[] { "start" }, clicks);

        button.interactable = true;
        UIKit.Press(host, at);
        // y 1500 is above both buttons, since the larger one ends at 1260, so the release lands on
        // nothing.
        host.input.SetPointer(UIKit.OnScreen(540, 1500)); // slid off before letting go
        host.Tick();
        UIKit.Release(host);
        Assert.Equal(new[] { "start" }, clicks);

        Assert.True(button.Press());
        // The larger button spans y 660..1260 and the small one 910..1010, so only the larger is
        // under this point.
        Assert.Same(behind, host.scene.ui.ClickAt(UIKit.OnScreen(540, 1200)));
        Assert.Equal(new[] { "start", "start", "behind" }, clicks);
    }

    [Fact]
    public void ConfirmKeysThatCountAsThePrimaryButtonNeverClickUnderThePointer()
    {
        host.Load(s => UIKit.Button(s, UIKit.Canvas(s), "start", Vector2.zero, new Vector2(200, 100), clicks));
        host.Tick();
        host.input.SetPointer(UIKit.OnScreen(540, 960));
        // The pointer rests on the button while mouse button 0 and Space go down together. Nothing
        // has the focus, so Space has no widget to press, and the mouse button state alone must
        // not count as a pointer press.
        host.input.SetMouseButton(0, true); // what Space or the pad's A look like to the game
        host.input.PressKey(KeyCode.Space);
        host.Tick();
        host.input.SetMouseButton(0, false);
        host.input.ReleaseKey(KeyCode.Space);
        host.Tick();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AClickThatOpensAPanelShowsItInTheSameFrame()
    {
        Entity? panel = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            panel = UIKit.Image(s, canvas, "options", new Vector2(0, 500), new Vector2(300, 300)).entity;
            // Starts hidden, so it can only be hit later if the click's listener switched it on.
            panel.SetActive(false);
            UIKit.Button(s, canvas, "open", Vector2.zero, new Vector2(200, 100)).onClick.AddListener(() => panel.SetActive(true));
        });
        host.Tick();
        UIKit.Press(host, UIKit.OnScreen(540, 960));
        host.input.SetPointerPressed(false);
        // One frame handles the release, runs the listener and must leave the panel both active
        // and hittable.
        host.Tick();
        Assert.True(panel!.activeInHierarchy);
        Assert.NotNull(host.scene.ui.Raycast(UIKit.OnScreen(540, 1460)));
    }
}
