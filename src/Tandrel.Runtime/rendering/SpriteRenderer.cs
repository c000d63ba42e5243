namespace Tandrel.Runtime.Rendering;

/// <summary>Draws a sprite at its entity's pose, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public BlendMode blend = BlendMode.Alpha;
    public bool flipX;
    public bool flipY;

    [KeepWhenRecycled] private List<KeyValuePair<string, float>>? properties;

    /// <summary>Sets a named float of the material (for example "_Radius" of the damage field).</summary>
    public void SetFloat(string property, float value)
    {
        properties ??= new List<KeyValuePair<string, float>>(2);
        for (int i = 0; i < properties.Count; i++)
            if (properties[i].Key == property) { properties[i] = new(property, value); return; }
        properties.Add(new(property, value));
    }

    public float GetFloat(string property, float fallback = 0f)
    {
        if (properties is null) return fallback;
        foreach (KeyValuePair<string, float> kv in properties) if (kv.Key == property) return kv.Value;
        return fallback;
    }

    public bool HasFloat(string property)
    {
        if (properties is null) return false;
        foreach (KeyValuePair<string, float> kv in properties) if (kv.Key == property) return true;
        return false;
    }

    internal override void OnClonedFrom(Component source)
    {
        if (((SpriteRenderer)source).properties is { } p) properties = new List<KeyValuePair<string, float>>(p);
    }

    internal override void OnRecycledFrom(Component source)
    {
        // The list a recycled renderer kept is refilled, so setting a property in every life makes no new one.
        properties?.Clear();
        if (((SpriteRenderer)source).properties is { Count: > 0 } p) (properties ??= new List<KeyValuePair<string, float>>(p.Count)).AddRange(p);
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
