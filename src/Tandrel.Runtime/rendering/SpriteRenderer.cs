namespace Tandrel.Runtime.Rendering;

/// <summary>Draws a sprite at its entity's pose, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public BlendMode blend = BlendMode.Alpha;
    public bool flipX;
    public bool flipY;

    /// <summary>The material's named floats; content sets them as [{ "name": "_Radius", "value": 1.5 }].</summary>
    public MaterialFloat[]? materialFloats;

    /// <summary>Sets a named float of the material (for example "_Radius" of the damage field).</summary>
    public void SetFloat(string property, float value)
    {
        int i = IndexOf(property);
        if (i >= 0) { materialFloats![i].value = value; return; }
        // A new name grows the array once; setting a known one each frame allocates nothing.
        int n = materialFloats?.Length ?? 0;
        Array.Resize(ref materialFloats, n + 1);
        materialFloats[n] = new MaterialFloat(property, value);
    }

    public float GetFloat(string property, float fallback = 0f)
    {
        int i = IndexOf(property);
        return i >= 0 ? materialFloats![i].value : fallback;
    }

    public bool HasFloat(string property) => IndexOf(property) >= 0;

    private int IndexOf(string property)
    {
        MaterialFloat[]? floats = materialFloats;
        if (floats is null) return -1;
        for (int i = 0; i < floats.Length; i++) if (floats[i].name == property) return i;
        return -1;
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (sprite is null) { bounds = default; return false; }
        Entity e = entity;
        Vector3 p = e.position;
        Vector3 s = e.lossyScale;
        float hw = sprite.worldSize.x * MathF.Abs(s.x) * 0.5f, hh = sprite.worldSize.y * MathF.Abs(s.y) * 0.5f;
        Vector2 r = e.right;
        // The box of a rotated rectangle: project both half-extents onto the axes.
        float ex = MathF.Abs(r.x) * hw + MathF.Abs(r.y) * hh;
        float ey = MathF.Abs(r.y) * hw + MathF.Abs(r.x) * hh;
        bounds = new Rect(p.x - ex, p.y - ey, ex * 2f, ey * 2f);
        return true;
    }
}
