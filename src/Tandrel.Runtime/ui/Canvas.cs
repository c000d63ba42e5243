namespace Tandrel.Runtime.UI;

/// <summary>
/// The root of a widget tree drawn over the game. It covers the main camera's viewport (the letterboxed 9:16
/// view) or, without a main camera or with <see cref="fitToCameraView"/> off, the whole screen, and it is
/// scaled so that the <see cref="referenceResolution"/> fits that area: on a 9:16 view the canvas is exactly
/// 1080 × 1920 units, on another shape it grows along the longer side. Canvases draw in ascending
/// <see cref="sortingOrder"/> after the world; within one, parents before children and children in order, so
/// later siblings are on top. Each scene lists its enabled canvases in <see cref="UISystem.canvases"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public bool fitToCameraView = true;

    internal int registration;

    protected override void OnEnable() => entity.scene?.ui.AddCanvas(this);
    protected override void OnDisable() => entity.scene?.ui.RemoveCanvas(this);

    /// <summary>The screen area it covers, in pixels, (0, 0) at the lower left.</summary>
    public Rect pixelRect
    {
        get
        {
            ScreenState screen = entity.scene?.runtime.screen ?? GameRuntime.Current.screen;
            float w = screen.width, h = screen.height;
            if (fitToCameraView && entity.scene?.MainCamera is { } cam)
            {
                Rect r = cam.rect;
                return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
            }
            return new Rect(0f, 0f, w, h);
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => ScaleFor(pixelRect);

    private float ScaleFor(Rect area)
    {
        float s = MathF.Min(area.width / MathF.Max(1f, referenceResolution.x), area.height / MathF.Max(1f, referenceResolution.y));
        return s > 1e-6f ? s : 1e-6f;
    }

    /// <summary>Its size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            Rect area = pixelRect;
            float s = ScaleFor(area);
            return new Vector2(area.width / s, area.height / s);
        }
    }

    /// <summary>The whole canvas in canvas units: (0, 0) to <see cref="size"/>.</summary>
    public Rect canvasRect
    {
        get
        {
            Vector2 s = size;
            return new Rect(0f, 0f, s.x, s.y);
        }
    }

    public Rect CanvasToScreen(Rect r)
    {
        Rect area = pixelRect;
        float s = ScaleFor(area);
        return new Rect(area.x + r.x * s, area.y + r.y * s, r.width * s, r.height * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        Rect area = pixelRect;
        float s = ScaleFor(area);
        return new Vector2((screenPoint.x - area.x) / s, (screenPoint.y - area.y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Rect area = pixelRect;
        float s = ScaleFor(area);
        return new Vector2(area.x + canvasPoint.x * s, area.y + canvasPoint.y * s);
    }

    /// <summary>The graphics to draw, in drawing order: enabled graphics on active entities of this tree.</summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        Collect(entity, results);
    }

    private static void Collect(Entity e, List<Graphic> results)
    {
        if (!e.activeInHierarchy || e.destroyPending) return;
        IReadOnlyList<Component> list = e.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic { isActiveAndEnabled: true } g) results.Add(g);
        for (int i = 0; i < e.childCount; i++)
            if (!OwnsTree(e.GetChild(i))) Collect(e.GetChild(i), results);
    }

    /// <summary>Lays out this canvas's tree now (the runtime does it every frame before and after the game's Update).</summary>
    public void UpdateLayout() => entity.scene?.ui.LayoutCanvas(this);

    /// <summary>True when <paramref name="child"/> holds a canvas of its own: that canvas draws, lays out and takes hits
    /// for its tree in its own order, so the canvas above it leaves the tree alone rather than handling it twice.</summary>
    internal static bool OwnsTree(Entity child) => child.GetComponent<Canvas>() is not null;
}
