
/*
 * Places a sprite in and out of an orthographic camera's view and reads the visible and invisible
 * messages a probe writes to a log. Other tests check the mapping between screen, viewport and
 * world points, for a full screen and for a camera limited to a column of it. The test framework
 * makes a new instance for each test, so the host and log are not carried over, and Dispose closes
 * the host. Moves take effect on a tick, so checks of visibility come after one.
 */
namespace Tandrel.Runtime.Tests;

public class VisibilityTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly TestLog log = new();

    private Entity MakeSprite(Scene s, Vector3 at)
    {
        Entity e = s.CreateEntity("thing");
        e.position = at;
        e.AddComponent<SpriteRenderer>().sprite = new Sprite("dot", new Vector2(1, 1));
        var p = e.AddComponent<Probe>();
        p.log = log;
        p.label = "t";
        p.enabled = false; // visibility reaches disabled behaviours too
        return e;
    }

    /// <summary>
    /// An orthographic size of 16 is half the view's height. On the default 540 by 960 screen the
    /// half-width is 16 * 540 / 960 = 9, which gives the edges the tests use.
    /// </summary>
    private static void MakeCamera(Scene s)
    {
        Entity cam = s.CreateEntity("Main Camera");
        cam.tag = "MainCamera";
        cam.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 16f;
    }

    [Fact]
    public void EnterAndLeaveTheViewAreEachToldOnce()
    {
        Entity? thing = null;
        // At y = 20 the sprite's lower edge is 19.5, above the view's top at 16, so it starts
        // unseen.
        host.Load(s => { MakeCamera(s); thing = MakeSprite(s, new Vector3(0, 20)); });
        host.Tick();
        log.Clear(); // Awake
        host.Tick();
        Assert.Empty(log);

        thing!.position = new Vector3(0, 16.2f); // its lower half now pokes into the view
        // The second tick would log the message again if it were sent while visible rather than on
        // the change.
        host.Tick(2);
        Assert.Equal(new[] { "t.Visible" }, log);
        Assert.True(thing.GetComponent<SpriteRenderer>()!.isVisible);

        thing.position = new Vector3(9.6f, 0); // 18-wide view: edge at 9, sprite half-width 0.5
        host.Tick(2);
        Assert.Equal(new[] { "t.Visible", "t.Invisible" }, log);
    }

    [Fact]
    public void DeactivatingOrDestroyingAVisibleRendererTellsItsEntity()
    {
        Entity? a = null, b = null;
        host.Load(s => { MakeCamera(s); a = MakeSprite(s, Vector3.zero); b = MakeSprite(s, Vector3.one); });
        host.Tick();
        Assert.Equal(2, log.Count(l => l == "t.Visible"));
        Assert.DoesNotContain("t.Invisible", log);

        log.Clear();
        // Both ways out of view are tried before one tick, and each body must be told, the
        // destroyed one included.
        a!.SetActive(false);
        host.scene.Destroy(b);
        host.Tick();
        Assert.Equal(2, log.Count(l => l == "t.Invisible"));
    }

    [Fact]
    public void ViewportAndScreenPointsMapOntoTheView()
    {
        host.Load(MakeCamera);
        Camera? cam = host.scene.MainCamera;
        Assert.NotNull(cam);
        Assert.Same(cam, Camera.main);
        Vector3 topRight = cam!.ViewportToWorldPoint(new Vector2(1, 1));
        Assert.Equal(9f, topRight.x, 4);
        Assert.Equal(16f, topRight.y, 4);
        Vector3 centre = cam.ScreenToWorldPoint(new Vector2(270, 480));
        Assert.Equal(0f, centre.x, 4);
        Assert.Equal(0f, centre.y, 4);
        Vector3 v = cam.WorldToViewportPoint(new Vector2(-9, -16));
        Assert.Equal(0f, v.x, 4);
        Assert.Equal(0f, v.y, 4);
    }

    [Fact]
    public void ALetterboxedCameraSeesItsOwnWidthAndMapsScreenPointsThroughItsRect()
    {
        host.runtime.screen.width = 1080;
        host.runtime.screen.height = 1080;
        Entity? thing = null;
        host.Load(s =>
        {
            MakeCamera(s);
            thing = MakeSprite(s, new Vector3(9.6f, 0));
        });
        Camera cam = host.scene.MainCamera!;
        // The column is 0.5625 * 1080 = 607.5 pixels wide, from 236.25 to 843.75, so the
        // half-width stays 9. Were the whole square used, it would be 16 and the sprite at 9.6
        // would show.
        cam.rect = new Rect(0.21875f, 0f, 0.5625f, 1f); // a 9:16 column in the middle of a square screen
        host.Tick();
        var renderer = thing!.GetComponent<SpriteRenderer>()!;
        Assert.False(renderer.isVisible);

        // The sprite's left edge is now 9.4 - 0.5 = 8.9, just inside the edge at 9; before it was
        // 9.1.
        thing.position = new Vector3(9.4f, 0);
        host.Tick();
        Assert.True(renderer.isVisible);

        Assert.Equal(0f, cam.ScreenToWorldPoint(new Vector2(540, 540)).x, 3);
        Assert.Equal(-9f, cam.ScreenToWorldPoint(new Vector2(236.25f, 0)).x, 3);
        Assert.Equal(-16f, cam.ScreenToWorldPoint(new Vector2(236.25f, 0)).y, 3);
        Assert.Equal(new Vector2(843.75f, 1080f), cam.WorldToScreenPoint(new Vector2(9, 16)));
    }
}
