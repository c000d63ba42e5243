
/*
 * Checks a scrolling list together with its scrollbar, moved by code, wheel, drag or bar. MakeList
 * builds a masked view of 300 units over ten rows of 100, and has to run first because it fills
 * the view and bar fields. The content is 1000 high, so it can travel 700; a normalized position
 * of 1 is the top and 0 the bottom. View and bar drive each other, so tests often move one and
 * read the other, running a frame in between where the bar has to catch up.
 */
namespace Tandrel.Runtime.Tests.UI;

public class ScrollRectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly List<string> clicks = new();
    private ScrollRect view = null!;
    private Scrollbar bar = null!;

    /// <summary>Ten rows of 100 in a 300-high view (y 810..1110 on the canvas).</summary>
    private void MakeList()
    {
        host.Load(s =>
        {
            Entity canvas = UIKit.Canvas(s);
            Image frame = UIKit.Image(s, canvas, "list", Vector2.zero, new Vector2(400, 300));
            frame.entity.AddComponent<RectMask2D>();
            view = frame.entity.AddComponent<ScrollRect>();
            RectTransform content = UIKit.Rect(s, frame.entity, "content", Vector2.zero, new Vector2(0, 0));
            // Anchored and pivoted at the view's top edge, so the content grows downwards and the
            // list starts at its first row. It starts with no height and gets it from the ten
            // rows.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            var rows = content.entity.AddComponent<VerticalLayoutGroup>();
            rows.childControlWidth = true;
            content.entity.AddComponent<ContentSizeFitter>();
            for (int i = 0; i < 10; i++) UIKit.Button(s, content.entity, $"row{i}", Vector2.zero, new Vector2(400, 100), clicks);
            view.content = content;
            bar = UIKit.Image(s, canvas, "bar", new Vector2(220, 0), new Vector2(20, 300)).entity.AddComponent<Scrollbar>();
            view.verticalScrollbar = bar;
        });
        host.Tick();
    }

    [Fact]
    public void TheBarShowsTheVisibleShareAndPositionsStayWithinTheEnds()
    {
        MakeList();
        // 300 visible out of 1000.
        Assert.Equal(0.3f, bar.size, 3);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        view.verticalNormalizedPosition = 0f;
        host.Tick();
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(810f, view.content!.GetCanvasRect().yMin, 2); // the last row sits on the view's bottom

        view.Scroll(100f); // far more than the list: stops at the top
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        // The wheel acts on what is under the pointer, so the pointer is put over the list first.
        host.input.SetPointer(UIKit.OnScreen(540, 960));
        host.input.Scroll(-1f);
        host.Tick();
        // One wheel step moves the content 120 of its 700 units of travel, and a negative step
        // goes down from the top.
        Assert.Equal(1f - 120f / 700f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void DraggingScrollsTheListAndDoesNotClickTheRowItStartedOn()
    {
        MakeList();
        UIKit.Press(host, UIKit.OnScreen(540, 1060)); // on row 0
        // The first pass stays at the press point and the other five move 40 each, 200 in all.
        // Small steps over several frames make it a drag and not a jump.
        for (int y = 1060; y <= 1260; y += 40)
        {
            host.input.SetPointer(UIKit.OnScreen(540, y));
            host.Tick();
        }
        UIKit.Release(host);
        Assert.Empty(clicks);
        // The content's top edge began at 1110, the top of the view, so this is how far it moved:
        // the full 200, with nothing lost at the start of the drag.
        Assert.Equal(200f, view.content!.GetCanvasRect().yMax - 1110f, 2);

        // The rows that scrolled up out of the view cannot be hit through the mask; the ones now shown can.
        UIKit.Click(host, UIKit.OnScreen(540, 1060));
        // Row 2 began at y 810..910 and now lies at 1010..1110, where row 0 was when the drag
        // began.
        Assert.Equal(new[] { "row2" }, clicks);
    }

    [Fact]
    public void DraggingTheBarMovesTheList()
    {
        MakeList();
        // The bar spans y 810..1110 and its handle takes the top 90 of that, so y 1100 grabs the
        // handle.
        UIKit.Press(host, UIKit.OnScreen(760, 1100));
        host.input.SetPointer(UIKit.OnScreen(760, 1100 - 210)); // the handle's whole travel: 300 × (1 − 0.3)
        host.Tick();
        UIKit.Release(host);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void NotANumberLeavesTheListAndItsBarWhereTheyWere()
    {
        MakeList();
        view.verticalNormalizedPosition = 0.5f;
        host.Tick();
        Vector2 at = view.content!.anchoredPosition;
        var barChanges = new List<float>();
        bar.onValueChanged.AddListener(barChanges.Add);

        // NaN fails every comparison, so limiting a value to a range does not by itself stop it.
        // Each way in is tried before the frame runs, so one that let it through would spoil the
        // positions read below.
        view.verticalNormalizedPosition = float.NaN;
        view.Scroll(float.NaN);
        bar.value = float.NaN;
        bar.size = float.NaN;
        host.Tick();

        Assert.Equal(at, view.content.anchoredPosition);
        Assert.Equal(0.5f, view.verticalNormalizedPosition, 3);
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(0.3f, bar.size, 3);
        Assert.Empty(barChanges);
    }

    [Fact]
    public void ADragGoingOnWhenTheListIsSwitchedOffDoesNotMoveIt()
    {
        MakeList();
        UIKit.Press(host, UIKit.OnScreen(540, 1060));
        host.input.SetPointer(UIKit.OnScreen(540, 1100));
        host.Tick();
        // Taken after the drag has begun, so it holds whatever the first 40 units did; only
        // movement after the switch-off would differ from it.
        Vector2 at = view.content!.anchoredPosition;
        var changes = new List<Vector2>();
        view.onValueChanged.AddListener(changes.Add);

        view.entity.SetActive(false);
        // The pointer is still down and moves another 100 units, which would scroll the list if
        // the drag were still alive.
        host.input.SetPointer(UIKit.OnScreen(540, 1200));
        host.Tick();
        UIKit.Release(host);

        Assert.Equal(at, view.content.anchoredPosition);
        Assert.Empty(changes);
    }
}
