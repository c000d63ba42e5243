/*
 * Turns line, trail and particle renderers into quads for the shared batch. Draw calls these
 * methods while a frame is open, since they rely on its pixelsPerUnit, ToPixels and begun batch. A
 * line or trail fills the three ribbon buffers, then Ribbon reads them to build the band, with
 * Direction giving the heading at each point; the next ribbon overwrites them. Particles bypass
 * the buffers and go out as upright squares.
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

/// <summary>Lines, trails and particles: ribbons of quads along their points, and one quad per particle.</summary>
public sealed partial class SceneDrawer
{
    public const string ParticleDotSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64">
          <defs><radialGradient id="g"><stop offset="0" stop-color="#ffffff"/><stop offset="0.35" stop-color="#ffffff" stop-opacity="0.7"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient></defs>
          <circle cx="32" cy="32" r="32" fill="url(#g)"/>
        </svg>
        """;

    /// <summary>
    /// The three buffers run in parallel: index i holds one point's pixel position, pixel width and
    /// premultiplied colour. Entries past the current ribbon's n may be left over from a longer
    /// one.
    /// </summary>
    private XnaVector2[] ribbonPoints = new XnaVector2[64];
    private float[] ribbonWidths = new float[64];
    private XnaColor[] ribbonColors = new XnaColor[64];

    public void RegisterEffectPictures() => pictures.AddBuiltIn(PictureSizes.ParticleDot, ParticleDotSvg);

    /// <summary>
    /// Grows all three buffers together, so testing one length is enough. The old contents are
    /// dropped, so this must run before the points are written; 65 points replace the first 64
    /// slots with 130.
    /// </summary>
    private void EnsureRibbon(int n)
    {
        if (ribbonPoints.Length >= n) return;
        ribbonPoints = new XnaVector2[n * 2];
        ribbonWidths = new float[n * 2];
        ribbonColors = new XnaColor[n * 2];
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.positionCount;
        // One point has no direction to follow, and n - 1 would be zero in the division below.
        if (n < 2) return;
        EnsureRibbon(n);
        for (int i = 0; i < n; i++)
        {
            Tandrel.Runtime.Maths.Vector2 p = line.GetWorldPosition(i);
            // The fraction counts points, not distance: five points sit at 0, 0.25, 0.5, 0.75 and
            // 1 however unevenly they are spaced.
            float t = (float)i / (n - 1);
            ribbonPoints[i] = ToPixels(p.x, p.y);
            ribbonWidths[i] = line.WidthAt(t) * pixelsPerUnit;
            ribbonColors[i] = Premultiply(line.ColorAt(t));
        }
        Ribbon(n, line.sprite, PictureSizes.Ribbon(line.startWidth, line.endWidth, pixelsPerUnit), line.textureScale, line.blend);
    }

    private void DrawTrail(TrailRenderer trail)
    {
        int n = trail.positionCount;
        if (n < 2) return;
        EnsureRibbon(n);
        for (int i = 0; i < n; i++)
        {
            Tandrel.Runtime.Maths.Vector2 p = trail.GetPosition(i);
            ribbonPoints[i] = ToPixels(p.x, p.y);
            // A trail gives width and colour by point index, so no fraction along its length is
            // needed here.
            ribbonWidths[i] = trail.GetWidth(i) * pixelsPerUnit;
            ribbonColors[i] = Premultiply(trail.GetColor(i));
        }
        Ribbon(n, trail.sprite, PictureSizes.Ribbon(trail.startWidth, trail.endWidth, pixelsPerUnit), trail.textureScale, trail.blend);
    }

    /// <summary>
    /// A band through the first <paramref name="n"/> ribbon points. Each point's edge offset is the average of
    /// its two segments' normals, so the joints close. The picture runs once along the whole band, times the
    /// texture scale (it repeats), and across it (a negative y flips it). The picture is the one for the
    /// renderer's widest width, <paramref name="pictureHeight"/>, so it does not change as the band narrows.
    /// </summary>
    private void Ribbon(int n, Sprite? sprite, float pictureHeight, Tandrel.Runtime.Maths.Vector2 textureScale, BlendMode blend)
    {
        float widest = 0f;
        for (int i = 0; i < n; i++) widest = MathF.Max(widest, MathF.Abs(ribbonWidths[i]));
        // MathF.Max passes NaN on and the negated test rejects it, so a single NaN width drops the
        // whole band.
        if (!(widest >= MinHalfPixels)) return;
        Texture2D? tex = sprite is null ? white : pictures.Get(sprite.name, pictureHeight);
        if (tex is null) return;
        batch.SetBlend(blend == BlendMode.Additive ? QuadBatch.Additive : BlendState.AlphaBlend);
        batch.SetWrap(sprite is not null);
        // A y scale of 2 runs v from 0 to 2; -2 runs it from 2 to 0, the same repeats flipped.
        float v0 = textureScale.y >= 0 ? 0f : -textureScale.y, v1 = textureScale.y >= 0 ? textureScale.y : 0f;
        XnaVector2 prevA = default, prevB = default;
        float prevU = 0f;
        for (int i = 0; i < n; i++)
        {
            XnaVector2 dir = Direction(i, n);
            var normal = new XnaVector2(-dir.Y, dir.X) * (ribbonWidths[i] * 0.5f);
            XnaVector2 a = ribbonPoints[i] + normal, b = ribbonPoints[i] - normal;
            // With five points and an x scale of 2, u is 0, 0.5, 1, 1.5 and 2; values past 1
            // repeat only because wrapping is on.
            float u = (float)i / (n - 1) * textureScale.x;
            // The first point only seeds the previous edge, so n points make n - 1 quads, each
            // sharing an edge with the one before.
            if (i > 0)
                batch.Quad(tex, prevA, a, prevB, b,
                    new XnaVector2(prevU, v0), new XnaVector2(u, v0), new XnaVector2(prevU, v1), new XnaVector2(u, v1),
                    ribbonColors[i - 1], ribbonColors[i], ribbonColors[i - 1], ribbonColors[i]);
            prevA = a;
            prevB = b;
            prevU = u;
        }
        // Sprites and particles never set the wrap mode themselves, so it must go back to clamped
        // here.
        batch.SetWrap(false);
    }

    private XnaVector2 Direction(int i, int n)
    {
        // An inner point adds unit directions, so a long segment does not outweigh a short one:
        // (1, 0) and (0, 1) give about (0.71, 0.71). Needs n of at least 2.
        XnaVector2 d = i == 0 ? ribbonPoints[1] - ribbonPoints[0]
            : i == n - 1 ? ribbonPoints[n - 1] - ribbonPoints[n - 2]
            : Normalised(ribbonPoints[i] - ribbonPoints[i - 1]) + Normalised(ribbonPoints[i + 1] - ribbonPoints[i]);
        return Normalised(d);
    }

    private static XnaVector2 Normalised(XnaVector2 v)
    {
        // Coinciding points, or a band that doubles straight back, leave no length to divide by;
        // pointing right instead keeps NaN out of the corners.
        float len = v.Length();
        return len > 1e-5f ? v / len : new XnaVector2(1f, 0f);
    }

    private void DrawParticles(ParticleSystem system)
    {
        ReadOnlySpan<Particle> live = system.particles;
        if (live.Length == 0) return;
        batch.SetBlend(system.blend == BlendMode.Additive ? QuadBatch.Additive : BlendState.AlphaBlend);
        // One picture for the whole system, at its largest particle's size, so a shrinking particle needs no new one.
        Texture2D? tex = pictures.Get(PictureSizes.ParticlePicture(system), PictureSizes.Particles(system, pixelsPerUnit));
        if (tex is null) return;
        foreach (ref readonly Particle p in live)
        {
            float half = p.size * 0.5f * pixelsPerUnit;
            // Tested per particle, so a tiny, NaN-sized or fully transparent one is skipped while
            // the rest still draw.
            if (!(half >= MinHalfPixels) || p.color.a <= 0f) continue;
            batch.Rect(tex, ToPixels(p.position.x, p.position.y), new XnaVector2(half, half), 1f, 0f,
                XnaVector2.Zero, XnaVector2.One, Premultiply(p.color));
        }
    }
}
