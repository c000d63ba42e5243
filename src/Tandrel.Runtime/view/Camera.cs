namespace Tandrel.Runtime.View;

/// <summary>An orthographic camera looking down the view axis at its entity's position.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 16f;
    /// <summary>Where on the screen it draws, in fractions of the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public Color backgroundColor = Color.black;

    /// <summary>The camera tagged "MainCamera" in the active scene, or null.</summary>
    public static Camera? main => GameRuntime.Current.scenes.active?.MainCamera;

    protected override void OnEnable() => entity.scene?.cameras.Add(this);
    protected override void OnDisable() => entity.scene?.cameras.Remove(this);

    private ScreenState ScreenNow => entity.scene?.runtime.screen ?? GameRuntime.Current.screen;

    public int pixelWidth => Math.Max(1, (int)MathF.Round(ScreenNow.width * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(ScreenNow.height * rect.height));
    public float aspect => (ScreenNow.width * rect.width) / Math.Max(1e-6f, ScreenNow.height * rect.height);

    /// <summary>The world rectangle it shows.</summary>
    public Rect WorldViewRect()
    {
        Vector3 p = entity.position;
        float hh = orthographicSize, hw = orthographicSize * aspect;
        return new Rect(p.x - hw, p.y - hh, hw * 2f, hh * 2f);
    }

    /// <summary>Viewport (0,0) lower left to (1,1) upper right, to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport)
    {
        Rect v = WorldViewRect();
        return new Vector3(v.x + viewport.x * v.width, v.y + viewport.y * v.height, 0f);
    }

    public Vector3 WorldToViewportPoint(Vector2 world)
    {
        Rect v = WorldViewRect();
        return new Vector3((world.x - v.x) / v.width, (world.y - v.y) / v.height, 0f);
    }

    /// <summary>Screen pixels, (0,0) lower left of the whole screen, to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        ScreenState s = ScreenNow;
        float u = (screen.x / s.width - rect.x) / rect.width;
        float w = (screen.y / s.height - rect.y) / rect.height;
        return ViewportToWorldPoint(new Vector2(u, w));
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        ScreenState s = ScreenNow;
        Vector3 vp = WorldToViewportPoint(world);
        return new Vector2((rect.x + vp.x * rect.width) * s.width, (rect.y + vp.y * rect.height) * s.height);
    }
}
