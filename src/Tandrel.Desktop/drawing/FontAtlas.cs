/*
 * Turns a stroke font into one texture per pixel size and draws lines of text from them as
 * textured quads. Rasterise does the slow drawing without a graphics device, so it can run before
 * one exists; a constructor then uploads the result. DrawLine picks a page by size and relies on
 * the padding and cell order that Draw laid down, so the two must change together. The atlas owns
 * its textures until Dispose.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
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
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// The game's font rasterised at start-up: one atlas per pixel size in <see cref="Sizes"/>, each glyph a
/// bright core stroke in a soft glow, white so the text colour tints it. Text is drawn from the nearest
/// atlas at or above the size asked for, scaled down a little where needed.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>
    /// Keep these ascending: PageFor takes the first page that is large enough and falls back on
    /// the last.
    /// </summary>
    public static readonly int[] Sizes = { 10, 12, 14, 16, 20, 24, 32, 40, 48, 64, 96 };

    /// <summary>Below this size the glow is kept faint: at a few pixels it would blur the strokes together.</summary>
    private const float SmallSize = 16f;
    /// <summary>
    /// Both are multiples of the core stroke's width, so the glow grows with the text.
    /// </summary>
    private const float GlowWidthFactor = 2.6f, GlowBlurFactor = 0.9f;

    /// <summary>
    /// One uploaded size. Cells are indexed by character code minus Font.FirstPrintable.
    /// </summary>
    private sealed class Page
    {
        public required int size;
        public required Texture2D texture;
        public required Rectangle[] cells;
        /// <summary>Pixels from the cell's left edge to the pen, and from its top to the line's top.</summary>
        public required float padX, padTop;
    }

    public readonly Font font;
    private readonly Page[] pages;

    /// <summary>
    /// Rasterises and uploads in one call, holding the calling thread until every page is drawn.
    /// </summary>
    public FontAtlas(GraphicsDevice device, Font font) : this(device, Rasterise(font)) { }

    /// <summary>Uploads pages drawn beforehand, on any thread, by <see cref="Rasterise"/>.</summary>
    public FontAtlas(GraphicsDevice device, FontPages drawn)
    {
        font = drawn.font;
        pages = new Page[drawn.pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            FontPages.Page p = drawn.pages[i];
            // No mipmaps are made; the closely spaced sizes keep the scaling small instead.
            var tex = new Texture2D(device, p.width, p.height, false, SurfaceFormat.Color);
            tex.SetData(p.pixels);
            // Draw pads all four sides of a cell equally, so one number serves both directions.
            pages[i] = new Page { size = p.size, texture = tex, cells = p.cells, padX = p.pad, padTop = p.pad };
        }
    }

    /// <summary>Every page drawn, each on its own worker; needs no graphics device.</summary>
    public static FontPages Rasterise(Font font)
    {
        var drawn = new FontPages.Page[Sizes.Length];
        // Each worker writes only its own slot, so no lock is needed and the pages keep the order
        // of Sizes. The call returns once all are done.
        Parallel.For(0, Sizes.Length, i => drawn[i] = Draw(font, Sizes[i]));
        return new FontPages(font, drawn);
    }

    /// <summary>
    /// Works in two passes: the first lays out the cells, which settles the bitmap's height, and
    /// the second strokes the glyphs into them.
    /// </summary>
    private static FontPages.Page Draw(Font font, int size)
    {
        float unit = size / font.em;
        // The floor of 1.1 pixels keeps strokes from fading away at small sizes.
        float core = MathF.Max(1.1f, font.strokeWidth * unit);
        float glowWidth = core * GlowWidthFactor;
        // Leaves room for the glow so it does not spill into the next cell: a core of 1.1 gives a
        // glow 2.86 wide and a pad of 5.
        int pad = (int)MathF.Ceiling(glowWidth + 2f);
        int lineH = (int)MathF.Ceiling((font.ascent + font.descent) * unit);
        int count = Font.LastPrintable - Font.FirstPrintable + 1;
        var cells = new Rectangle[count];
        const int AtlasWidth = 1024;
        int x = 0, y = 0, rowH = lineH + pad * 2;
        for (int i = 0; i < count; i++)
        {
            Glyph g = font.GlyphFor((char)(Font.FirstPrintable + i));
            int w = (int)MathF.Ceiling(g.width * unit) + pad * 2;
            // A cell that would cross the right edge starts a new row: at x 1000, a cell 40 wide
            // would end at 1040, past 1024, so it moves to x 0.
            if (x + w > AtlasWidth) { x = 0; y += rowH; }
            cells[i] = new Rectangle(x, y, w, rowH);
            x += w;
        }
        // y is the top of the last row, so that row's own height is still to be added.
        int height = y + rowH;
        var info = new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Sizes 10, 12 and 14 get the faint glow; 16 and above get the full one.
            bool small = size < SmallSize;
            using var glow = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
                StrokeWidth = glowWidth, Color = new SKColor(255, 255, 255, small ? (byte)40 : (byte)110),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, core * GlowBlurFactor),
            };
            using var pen = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
                StrokeWidth = core, Color = SKColors.White,
            };
            for (int i = 0; i < count; i++)
            {
                Glyph g = font.GlyphFor((char)(Font.FirstPrintable + i));
                // A glyph without strokes, such as a blank, still keeps its cell, so the indices
                // stay in step with the characters.
                if (g.strokes.Length == 0) continue;
                var builder = new SKPathBuilder();
                // Font y grows up from the baseline and bitmap y grows down, hence the subtraction
                // of each point's y below.
                float ox = cells[i].X + pad, baseline = cells[i].Y + pad + font.ascent * unit;
                foreach (Tandrel.Runtime.Maths.Vector2[] stroke in g.strokes)
                {
                    builder.MoveTo(ox + stroke[0].x * unit, baseline - stroke[0].y * unit);
                    for (int p = 1; p < stroke.Length; p++) builder.LineTo(ox + stroke[p].x * unit, baseline - stroke[p].y * unit);
                }
                using SKPath path = builder.Detach();
                // The glow goes first so that the bright core lies on top of it.
                canvas.DrawPath(path, glow);
                canvas.DrawPath(path, pen);
            }
        }
        return new FontPages.Page(size, AtlasWidth, height, bitmap.Bytes, cells, pad);
    }

    private Page PageFor(float size)
    {
        // Half a pixel of slack avoids a needless jump: 16.4 still uses the 16 page, while 16.6
        // goes to 20. Sizes beyond the last page are enlarged from it.
        foreach (Page p in pages) if (p.size >= size - 0.5f) return p;
        return pages[^1];
    }

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (target pixels, y down).</summary>
    public void DrawLine(QuadBatch batch, ReadOnlySpan<char> text, XnaVector2 topLeft, float size, Microsoft.Xna.Framework.Color premultiplied)
    {
        Page page = PageFor(size);
        // Scale shrinks the page's pixels and unit turns font units into target pixels: size 15
        // uses the 16 page at 0.9375.
        float scale = size / page.size;
        float unit = size / font.em;
        Texture2D tex = page.texture;
        float texW = tex.Width, texH = tex.Height;
        float pen = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            // The second half of a pair neither draws nor moves the pen, so the pair takes up one
            // glyph's room.
            if (Tandrel.Runtime.Text.Font.IsSecondHalf(text, i)) continue;
            Glyph g = font.GlyphFor(text[i]);
            if (g.strokes.Length > 0)
            {
                // Indexed by the glyph's own character rather than text[i], so a substitute glyph
                // finds its own cell.
                Rectangle cell = page.cells[g.character - Font.FirstPrintable];
                // The cell begins one pad before the pen and above the line, so the scaled pad is
                // taken off to put the strokes themselves at topLeft.
                float left = pen - page.padX * scale, top = topLeft.Y - page.padTop * scale;
                float right = left + cell.Width * scale, bottom = top + cell.Height * scale;
                batch.Quad(tex, new XnaVector2(left, top), new XnaVector2(right, top), new XnaVector2(left, bottom), new XnaVector2(right, bottom),
                    new XnaVector2(cell.Left / texW, cell.Top / texH), new XnaVector2(cell.Right / texW, cell.Bottom / texH), premultiplied);
            }
            // Runs for blank glyphs too; this is what makes a space take up room.
            pen += (g.width + font.spacing) * unit;
        }
    }

    public void Dispose()
    {
        foreach (Page p in pages) p.texture.Dispose();
    }
}
