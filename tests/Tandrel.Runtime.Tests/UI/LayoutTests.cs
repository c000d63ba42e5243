
/*
 * Checks the rectangles that layout components and anchors produce, either in canvas units or in
 * screen pixels. Each test builds its widgets inside host.Load, runs a frame so that groups and
 * fitters place their children, then compares the result with numbers worked out by hand. The
 * canvas is 1080 × 1920 units at the host's starting screen of 540 × 960 pixels, with y growing
 * upwards, so a centred box has its middle at (540, 960). Rectangles are given by their lower-left
 * corner, which is why heights are subtracted from the top edge.
 */
namespace Tandrel.Runtime.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AVerticalGroupStacksChildrenWithPaddingAndSpacingAndSkipsSwitchedOffOnes()
    {
        RectTransform? a = null, b = null, c = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            RectTransform panel = UIKit.Rect(s, canvas, "panel", Vector2.zero, new Vector2(600, 1000)); // x 240..840, y 460..1460
            var group = panel.entity.AddComponent<VerticalLayoutGroup>();
            // Left, right, top, bottom: children start at x 240 + 10 = 250 and are 600 - 10 - 20 =
            // 570 wide.
            group.padding = new RectOffset(10, 20, 30, 40);
            group.spacing = 5;
            group.childControlWidth = true;
            // The far-off position and the width of 50 are there to be overridden by the group;
            // only the height of 100 survives.
            a = UIKit.Rect(s, panel.entity, "a", new Vector2(999, 999), new Vector2(50, 100));
            b = UIKit.Rect(s, panel.entity, "b", Vector2.zero, new Vector2(50, 200));
            c = UIKit.Rect(s, panel.entity, "c", Vector2.zero, new Vector2(50, 50));
        });
        host.Tick();
        Assert.Equal(new Rect(250, 1460 - 30 - 100, 570, 100), a!.GetCanvasRect());
        // The first child's bottom is at 1330, and 5 of spacing puts this one's top at 1325. Its
        // bottom is then 1125, so the third starts at 1120.
        Assert.Equal(new Rect(250, 1325 - 200, 570, 200), b!.GetCanvasRect());
        Assert.Equal(new Rect(250, 1120 - 50, 570, 50), c!.GetCanvasRect());

        b.entity.SetActive(false);
        host.Tick();
        // The third child moves up into the second's place, with a single spacing between it and
        // the first.
        Assert.Equal(new Rect(250, 1325 - 50, 570, 50), c.GetCanvasRect());
    }

    [Fact]
    public void AHorizontalGroupCentresItsRowWhenAskedTo()
    {
        RectTransform? a = null, b = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            RectTransform row = UIKit.Rect(s, canvas, "row", Vector2.zero, new Vector2(500, 100)); // x 290..790, y 910..1010
            var group = row.entity.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 20;
            group.childAlignment = TextAnchor.MiddleCenter;
            a = UIKit.Rect(s, row.entity, "a", Vector2.zero, new Vector2(100, 60));
            b = UIKit.Rect(s, row.entity, "b", Vector2.zero, new Vector2(80, 40));
        });
        host.Tick();
        // Row of 200 centred in 500: starts 150 in; each child centred on the row's height.
        Assert.Equal(new Rect(440, 930, 100, 60), a!.GetCanvasRect());
        // The second child starts at 440 + 100 + 20 = 560, and its height of 40 centred on y 960
        // puts its bottom at 940.
        Assert.Equal(new Rect(560, 940, 80, 40), b!.GetCanvasRect());
    }

    [Fact]
    public void AGridFillsRowsOfAsManyCellsAsFitAndAFitterGrowsWithIt()
    {
        var cells = new List<RectTransform>();
        RectTransform? grid = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            // The height of 10 is deliberately too small for even one row, so the final height can
            // only come from the fitter.
            grid = UIKit.Rect(s, canvas, "grid", Vector2.zero, new Vector2(500, 10));
            grid.anchorMin = grid.anchorMax = new Vector2(0, 1);
            grid.pivot = new Vector2(0, 1); // grows downwards from the canvas's upper-left corner
            var g = grid.entity.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(100, 100);
            // 20 between columns and 10 between rows.
            g.spacing = new Vector2(20, 10);
            grid.entity.AddComponent<ContentSizeFitter>().verticalFit = true;
            for (int i = 0; i < 6; i++) cells.Add(UIKit.Rect(s, grid.entity, $"cell{i}", Vector2.zero, new Vector2(1, 1)));
        });
        host.Tick();
        // 500 wide holds four cells of 100 with 20 between (460); six cells make two rows.
        Assert.Equal(new Rect(360, 1820, 100, 100), cells[3].GetCanvasRect());
        // The fifth cell would need 580 of width, so it opens the second row at 1920 - 100 - 10 -
        // 100 = 1710. Two rows and the gap make the height 210.
        Assert.Equal(new Rect(0, 1710, 100, 100), cells[4].GetCanvasRect());
        Assert.Equal(210f, grid!.GetCanvasRect().height, 3);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. At 1200 × 1920 it is 1 and the
    /// canvas is 1200 wide, so x = 1200 - 20 - 200 = 980. In the last row the viewport is 0.75 ×
    /// 1536 = 1152 pixels wide and starts at 192; the scale is 1152 / 1080 = 1.0667, making the box
    /// 213.333 wide and its inset 21.333.
    /// </summary>
    [Theory]
    // screen size, camera viewport (or none), expected screen rectangle of a 200 × 100 box pinned 20 units in from the upper-right corner
    [InlineData(540, 960, false, 0, 0, 1, 1, 430, 900, 100, 50)]
    [InlineData(1080, 1920, false, 0, 0, 1, 1, 860, 1800, 200, 100)]
    [InlineData(1200, 1920, false, 0, 0, 1, 1, 980, 1800, 200, 100)] // wider: the canvas grows sideways, the box stays at the right edge
    [InlineData(1536, 2048, true, 0.125f, 0, 0.75f, 1, 192 + 1152 - 234.667f, 2048 - 21.333f - 106.667f, 213.333f, 106.667f)] // letterboxed at the sides
    public void APinnedBoxFollowsItsCornerWhenTheScreenChanges(int w, int h, bool camera, float cx, float cy, float cw, float ch,
        float ex, float ey, float ew, float eh)
    {
        RectTransform? box = null;
        host.runtime.screen.width = w;
        host.runtime.screen.height = h;
        host.Load(s =>
        {
            // Only the letterboxed row has a camera; in the others the canvas fills the whole
            // screen.
            if (camera)
            {
                Entity cam = s.CreateEntity("Main Camera");
                cam.tag = "MainCamera";
                cam.AddComponent<Camera>().rect = new Rect(cx, cy, cw, ch);
            }
            Entity canvas = UIKit.Canvas(s);
            box = UIKit.Rect(s, canvas, "box", new Vector2(-20, -20), new Vector2(200, 100));
            // Anchors and pivot all sit at the upper-right corner, so the position (-20, -20) is
            // the inset of the box's own corner from the canvas's.
            box.anchorMin = box.anchorMax = box.pivot = Vector2.one;
        });
        host.Tick();
        Rect r = box!.GetScreenRect();
        Assert.Equal(ex, r.x, 2);
        Assert.Equal(ey, r.y, 2);
        Assert.Equal(ew, r.width, 2);
        Assert.Equal(eh, r.height, 2);
    }

    [Fact]
    public void AStretchedPanelFillsTheCanvasAtAnySize()
    {
        RectTransform? panel = null;
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            panel = UIKit.Rect(s, canvas, "panel", Vector2.zero, Vector2.zero);
            panel.Stretch();
        });
        host.Tick();
        Assert.Equal(new Rect(0, 0, 540, 960), panel!.GetScreenRect());
        host.runtime.screen.width = 900;
        host.runtime.screen.height = 1600;
        // No frame runs between the resize and this read, so the rectangle has to follow the
        // screen size at once.
        Assert.Equal(new Rect(0, 0, 900, 1600), panel.GetScreenRect());
    }
}
