using Tandrel.Runtime;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// How large each drawing component asks for its picture, in target pixels: one rule for the drawers and
/// for the scene loader that has those pictures ready before they are drawn.
/// </summary>
public static class PictureSizes
{
    public const string RadiusProperty = "_Radius";
    /// <summary>Particles that carry no picture of their own are drawn with the host's soft dot.</summary>
    public const string ParticleDot = "host/particle";

    /// <summary>Half the width and height a sprite is drawn at, for its entity's scale.</summary>
    public static (float halfW, float halfH) Sprite(SpriteRenderer s, Sprite sprite, float sx, float sy, float pixelsPerUnit)
    {
        if (s.HasFloat(RadiusProperty))
        {
            // The damage field's circle: "_Radius" is the circle's radius as a fraction of the picture's width.
            float k = 2f * s.GetFloat(RadiusProperty);
            sx *= k;
            sy *= k;
        }
        return (sprite.worldSize.x * MathF.Abs(sx) * 0.5f * pixelsPerUnit, sprite.worldSize.y * MathF.Abs(sy) * 0.5f * pixelsPerUnit);
    }

    /// <summary>A line's or trail's picture is rasterised across its widest width, wherever along it that is.</summary>
    public static float Ribbon(float startWidth, float endWidth, float pixelsPerUnit) =>
        MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * pixelsPerUnit;

    /// <summary>Every particle of a system is drawn from one picture, rasterised at its largest particle's size.</summary>
    public static float Particles(ParticleSystem p, float pixelsPerUnit) =>
        MathF.Abs(p.startSize) * (1f + MathF.Max(0f, p.sizeRandomness)) * MathF.Max(1f, MathF.Abs(p.endSizeScale)) * pixelsPerUnit;

    public static string ParticlePicture(ParticleSystem p) => p.sprite?.name ?? ParticleDot;

    /// <summary>
    /// The picture a renderer asks for and how high, from its entity's scale as it is now (or
    /// <paramref name="scale"/>, for an entity of a template); false for a renderer that draws none.
    /// </summary>
    public static bool Of(Renderer renderer, Tandrel.Runtime.Maths.Vector3 scale, float pixelsPerUnit, out string name, out float pixels)
    {
        switch (renderer)
        {
            case SpriteRenderer { sprite: { } sprite } s:
                name = sprite.name;
                pixels = Sprite(s, sprite, scale.x, scale.y, pixelsPerUnit).halfH * 2f;
                return true;
            case LineRenderer { sprite: { } sprite } l:
                name = sprite.name;
                pixels = Ribbon(l.startWidth, l.endWidth, pixelsPerUnit);
                return true;
            case TrailRenderer { sprite: { } sprite } t:
                name = sprite.name;
                pixels = Ribbon(t.startWidth, t.endWidth, pixelsPerUnit);
                return true;
            case ParticleSystem p:
                name = ParticlePicture(p);
                pixels = Particles(p, pixelsPerUnit);
                return true;
        }
        name = "";
        pixels = 0f;
        return false;
    }

    /// <summary>The part of an image's rectangle its picture fills: all of it, or the picture's own shape centred in it.</summary>
    public static Tandrel.Runtime.Maths.Rect ImageRect(Image image, Sprite sprite, Tandrel.Runtime.Maths.Rect r)
    {
        if (!image.preserveAspect || sprite.worldSize.x <= 0f || sprite.worldSize.y <= 0f) return r;
        float aspect = sprite.worldSize.x / sprite.worldSize.y;
        float w = MathF.Min(r.width, r.height * aspect), h = w / aspect;
        return new Tandrel.Runtime.Maths.Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }

    /// <summary>Target pixels per world unit of <paramref name="camera"/> in a target of this size.</summary>
    public static float PixelsPerUnit(Camera camera, int targetWidth, int targetHeight)
    {
        var vp = SceneDrawer.ViewportPixels(camera, targetWidth, targetHeight);
        return vp.Height / camera.WorldViewRect().height;
    }
}
