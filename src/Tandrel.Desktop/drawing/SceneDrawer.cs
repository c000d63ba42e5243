/*
 * Draws one scene per call to Draw, which fixes the world-to-pixel mapping, paints the background,
 * sorts the visible renderers and hands each to the method for its type. Those methods add quads
 * to the shared batch and read the mapping fields, so they only make sense between the batch's
 * Begin and End. The viewport is narrowed to the camera's rectangle for the drawing and widened to
 * the whole target afterwards.
 */
using Microsoft.Xna.Framework.Graphics;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// Draws the active scene through its main camera into the current render target: the camera's viewport
/// rectangle (the letterbox) filled with its background, then every visible renderer in sorting order.
/// </summary>
public sealed partial class SceneDrawer
{
    public const string RadiusProperty = PictureSizes.RadiusProperty;
    /// <summary>Anything smaller than this (or not a number at all, from a broken scale) is not drawn.</summary>
    private const float MinHalfPixels = 0.05f;

    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly PictureCache pictures;
    private readonly Texture2D white;

    /// <summary>
    /// Parallel scratch arrays, kept between frames to avoid allocating: keys[i] is the sort key of
    /// order[i], so they must grow together.
    /// </summary>
    private Renderer[] order = new Renderer[256];
    private long[] keys = new long[256];

    // The frame's mapping from world units to target pixels (y down).
    private float viewLeft, viewBottom, pixelsPerUnit, targetHeight;

    /// <summary>
    /// Counts sprites that reached the batch in the latest Draw; lines, trails, particles and
    /// skipped sprites are left out.
    /// </summary>
    public int spritesDrawn { get; private set; }

    public SceneDrawer(GraphicsDevice device, QuadBatch batch, PictureCache pictures, Texture2D white)
    {
        this.device = device;
        this.batch = batch;
        this.pictures = pictures;
        this.white = white;
    }

    /// <summary>The camera's viewport in target pixels, (0, 0) at the top left.</summary>
    public static Microsoft.Xna.Framework.Rectangle ViewportPixels(Camera camera, int width, int height)
    {
        Tandrel.Runtime.Maths.Rect r = camera.rect;
        // Edges are clamped rather than sizes, so a part outside the target is cut off: x -0.1
        // with width 0.5 leaves 0 to 0.4.
        float x0 = Math.Clamp(r.x, 0f, 1f), x1 = Math.Clamp(r.x + r.width, 0f, 1f);
        float y0 = Math.Clamp(r.y, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        int left = (int)MathF.Round(x0 * width), right = (int)MathF.Round(x1 * width);
        // The camera's rectangle has y up, so its upper edge gives the top: y 0.1 and height 0.8
        // in 720 pixels give top 72 and bottom 648.
        int top = (int)MathF.Round((1f - y1) * height), bottom = (int)MathF.Round((1f - y0) * height);
        return new Microsoft.Xna.Framework.Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Draws <paramref name="scene"/> into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        spritesDrawn = 0;
        Camera? camera = scene.MainCamera;
        if (camera is null) return;
        var vp = ViewportPixels(camera, width, height);
        if (vp.Width < 1 || vp.Height < 1) return;
        Tandrel.Runtime.Maths.Rect view = camera.WorldViewRect();
        viewLeft = view.x;
        viewBottom = view.y;
        // Height alone sets the scale for both axes: 720 pixels showing 10 units give 72 pixels
        // per unit.
        pixelsPerUnit = vp.Height / view.height;
        targetHeight = vp.Height;

        // Batch coordinates start at the viewport's corner, which is why ToPixels adds no offset
        // for the letterbox.
        device.Viewport = new Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        batch.Begin(vp.Width, vp.Height);
        // Begin leaves the blend as the last frame ended, possibly additive, so it is set before
        // the background.
        batch.SetBlend(BlendState.AlphaBlend);
        XnaColor bg = Premultiply(camera.backgroundColor);
        batch.Quad(white, new XnaVector2(0, 0), new XnaVector2(vp.Width, 0), new XnaVector2(0, vp.Height), new XnaVector2(vp.Width, vp.Height),
            XnaVector2.Zero, XnaVector2.One, bg);

        int n = SortRenderers(scene.Renderers);
        for (int i = 0; i < n; i++)
        {
            switch (order[i])
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case LineRenderer l: DrawLine(l); break;
                case TrailRenderer t: DrawTrail(t); break;
                case ParticleSystem p: DrawParticles(p); break;
            }
        }
        // Flushes the quads still waiting, which must happen before the full viewport is restored.
        batch.End();
        // Drops the references so the array does not keep removed renderers alive.
        Array.Clear(order, 0, n);
        device.Viewport = new Viewport(0, 0, width, height);
    }

    /// <summary>Visible renderers by sorting order; equal orders keep the scene's order.</summary>
    private int SortRenderers(IReadOnlyList<Renderer> renderers)
    {
        if (order.Length < renderers.Count)
        {
            order = new Renderer[renderers.Count * 2];
            keys = new long[renderers.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r.isVisible) continue;
            order[n] = r;
            // Sorting order fills the high half and scene index the low half, so order 2 at index
            // 5 gives 8589934597 and negative orders come first. The index makes each key unique,
            // which matters because Array.Sort does not keep equal keys in order.
            keys[n] = ((long)r.sortingOrder << 32) | (uint)i;
            n++;
        }
        Array.Sort(keys, order, 0, n);
        return n;
    }

    /// <summary>
    /// Flips y, so the view's bottom lands on the viewport's height. With a view from (-5, -5), 10
    /// units high in 720 pixels, world (0, 0) becomes (360, 360).
    /// </summary>
    private XnaVector2 ToPixels(float wx, float wy) =>
        new((wx - viewLeft) * pixelsPerUnit, targetHeight - (wy - viewBottom) * pixelsPerUnit);

    private void DrawSprite(SpriteRenderer s)
    {
        Sprite? sprite = s.sprite;
        if (sprite is null || s.color.a <= 0f) return;
        Entity e = s.entity;
        Tandrel.Runtime.Maths.Vector3 scale = e.lossyScale;
        float sx = scale.x, sy = scale.y;
        (float halfW, float halfH) = PictureSizes.Sprite(s, sprite, sx, sy, pixelsPerUnit);
        if (!(halfW >= MinHalfPixels) || !(halfH >= MinHalfPixels)) return;
        // Asks for the full height, as PictureSizes.Of does, so a size prepared from the same
        // scale and pixels per unit is found again.
        Texture2D? tex = pictures.Get(sprite.name, halfH * 2f);
        if (tex is null) return;
        Tandrel.Runtime.Maths.Vector3 p = e.position;
        float a = e.rotation * (MathF.PI / 180f);
        // The half sizes have lost the scale's sign, so mirroring moves to the texture
        // coordinates; a flip and a negative scale on one axis cancel out.
        bool fx = s.flipX ^ (sx < 0), fy = s.flipY ^ (sy < 0);
        var uvTl = new XnaVector2(fx ? 1 : 0, fy ? 1 : 0);
        var uvBr = new XnaVector2(fx ? 0 : 1, fy ? 0 : 1);
        batch.SetBlend(s.blend == BlendMode.Additive ? QuadBatch.Additive : BlendState.AlphaBlend);
        // The sine is negated because pixel y runs down: at 90 degrees the picture's right side
        // points up the screen.
        batch.Rect(tex, ToPixels(p.x, p.y), new XnaVector2(halfW, halfH), MathF.Cos(a), -MathF.Sin(a), uvTl, uvBr, Premultiply(s.color));
        spritesDrawn++;
    }

    /// <summary>
    /// Clamps before multiplying, so colour never exceeds alpha: (1, 0.5, 0) at alpha 0.5 becomes
    /// (0.5, 0.25, 0, 0.5), the form both blend states expect.
    /// </summary>
    public static XnaColor Premultiply(Tandrel.Runtime.Maths.Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
