
namespace Tandrel.Runtime.Tests.UI;

/// <summary>Small builders for widget trees, and the pointer as a player works it. The default screen is 540 × 960,
/// so a canvas is 1080 × 1920 units at half a pixel each.</summary>
public static class UIKit
{
    public static Entity Canvas(Scene s, int order = 0)
    {
        Entity e = s.CreateEntity("Canvas");
        e.AddComponent<Canvas>().sortingOrder = order;
        e.AddComponent<RectTransform>();
        return e;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred <paramref name="at"/> from its parent's centre.</summary>
    public static RectTransform Rect(Scene s, Entity parent, string name, Vector2 at, Vector2 size)
    {
        Entity e = s.CreateEntity(name, parent);
        RectTransform rt = e.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(Scene s, Entity parent, string name, Vector2 at, Vector2 size)
        => Rect(s, parent, name, at, size).entity.AddComponent<Image>();

    public static Button Button(Scene s, Entity parent, string name, Vector2 at, Vector2 size, List<string>? log = null)
    {
        Image img = Image(s, parent, name, at, size);
        Button b = img.entity.AddComponent<Button>();
        if (log is not null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>The screen point (pixels) of a point given in canvas units.</summary>
    public static Vector2 OnScreen(float x, float y) => new(x * 0.5f, y * 0.5f);

    public static void Press(HeadlessHost host, Vector2 at)
    {
        host.input.SetPointer(at);
        host.input.SetPointerPressed(true);
        host.Tick();
    }

    public static void Release(HeadlessHost host)
    {
        host.input.SetPointerPressed(false);
        host.Tick();
    }

    public static void Click(HeadlessHost host, Vector2 at)
    {
        Press(host, at);
        Release(host);
    }

    public static void Key(HeadlessHost host, KeyCode key)
    {
        host.input.PressKey(key);
        host.Tick();
        host.input.ReleaseKey(key);
        host.Tick();
    }
}
