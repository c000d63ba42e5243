/*
 * Turns the scene's interface into textured quads and lines of glyphs in a shared batch, once per
 * Draw call. Draw first stores the pixel scale and target height in fields, because the conversion
 * and drawing methods below read them. Runtime rectangles are in screen pixels with y up while the
 * target has y down, so ToTargetRectangle and Corners scale and flip them. Texts and the caret
 * share one list of line ranges, which Layout refills, so its contents belong only to the text
 * laid out last.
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
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// Draws the scene's interface over the game: each canvas in its order, its graphics parents first, images
/// as pictures or plain panels, texts in the game's font laid out in their rectangles, clipped by masks; the
/// focused text field shows a blinking caret.
/// </summary>
public sealed class UiDrawer
{
    /// <summary>
    /// The caret is lit for the first half of each one-second cycle; its width is a fraction of the
    /// font size, so 30-pixel text gets a 2.4-pixel caret.
    /// </summary>
    private const float CaretBlinkSeconds = 0.5f, CaretWidthFactor = 0.08f;

    private readonly QuadBatch batch;
    private readonly PictureCache pictures;
    private readonly Texture2D white;
    private readonly List<Graphic> graphics = new();
    /// <summary>
    /// Ranges into the characters of the text last passed to Layout; they mean nothing against
    /// another text.
    /// </summary>
    private readonly List<(int start, int length)> lines = new();
    private float pixelScale, targetHeight;

    /// <summary>
    /// Counts images and texts that reach the batch in the latest Draw; those skipped on the way,
    /// and the caret, are left out.
    /// </summary>
    public int graphicsDrawn { get; private set; }

    public UiDrawer(QuadBatch batch, PictureCache pictures, Texture2D white)
    {
        this.batch = batch;
        this.pictures = pictures;
        this.white = white;
    }

    /// <summary>Draws into a target of this size; <paramref name="scale"/> is target pixels per screen pixel (the resolution factor).</summary>
    public void Draw(Scene scene, FontAtlas? font, int width, int height, float scale)
    {
        graphicsDrawn = 0;
        pixelScale = scale;
        targetHeight = height;
        // This blend state expects premultiplied colours, hence the Premultiply call on each
        // colour drawn here.
        batch.SetBlend(BlendState.AlphaBlend);
        IReadOnlyList<Canvas> canvases = scene.ui.canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].CollectGraphics(graphics);
            foreach (Graphic g in graphics)
            {
                // Set anew for each graphic, with null for an unmasked one, so a mask never
                // carries over to the next graphic.
                batch.SetClip(g.TryGetScreenClip(out Tandrel.Runtime.Maths.Rect clip) ? ToTargetRectangle(clip, width, height) : null);
                switch (g)
                {
                    case Image image: DrawImage(image); break;
                    case Text text when font is not null: DrawText(text, font, canvases[c].scaleFactor); break;
                }
            }
            batch.SetClip(null);
        }
        // Comes after the canvases so the caret lies on top, and uses unscaled time so the blink
        // ignores the game's time scale. At 1.3 s the remainder is 0.3 and the caret shows; at 1.7
        // s it is 0.7 and hidden.
        if (font is not null && scene.ui.focused is InputField { isFocused: true, textComponent: { } field } && Time.unscaledTime % (CaretBlinkSeconds * 2f) < CaretBlinkSeconds)
            DrawCaret(field, font);
        graphics.Clear();
    }

    /// <summary>
    /// Rounds outwards so partly covered edge pixels stay inside the mask. With height 960 and
    /// scale 1, y from 100.5 to 200.25 gives top 759 and bottom 860. Clamping collapses a mask
    /// wholly outside the target to zero size, which hides its graphics.
    /// </summary>
    private XnaRectangle ToTargetRectangle(Tandrel.Runtime.Maths.Rect r, int width, int height)
    {
        int left = Math.Clamp((int)MathF.Floor(r.x * pixelScale), 0, width), right = Math.Clamp((int)MathF.Ceiling(r.xMax * pixelScale), 0, width);
        int top = Math.Clamp((int)MathF.Floor(height - r.yMax * pixelScale), 0, height), bottom = Math.Clamp((int)MathF.Ceiling(height - r.y * pixelScale), 0, height);
        return new XnaRectangle(left, top, right - left, bottom - top);
    }

    /// <summary>Screen rectangle (pixels, y up) to the target's top-left and bottom-right corners.</summary>
    private (XnaVector2 tl, XnaVector2 br) Corners(Tandrel.Runtime.Maths.Rect r) =>
        (new XnaVector2(r.x * pixelScale, targetHeight - r.yMax * pixelScale), new XnaVector2(r.xMax * pixelScale, targetHeight - r.y * pixelScale));

    private void DrawImage(Image image)
    {
        Color color = image.drawColor;
        if (color.a <= 0f) return;
        Tandrel.Runtime.Maths.Rect r = image.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return;
        Texture2D? tex = white;
        if (image.sprite is { } sprite)
        {
            r = PictureSizes.ImageRect(image, sprite, r);
            // Asked for at its height in target pixels, so ImageRect has to settle the rectangle
            // first; with no picture returned, nothing is drawn or counted.
            tex = pictures.Get(sprite.name, r.height * pixelScale);
            if (tex is null) return;
        }
        (XnaVector2 tl, XnaVector2 br) = Corners(r);
        batch.Quad(tex, tl, new XnaVector2(br.X, tl.Y), new XnaVector2(tl.X, br.Y), br, XnaVector2.Zero, XnaVector2.One, SceneDrawer.Premultiply(color));
        graphicsDrawn++;
    }

    private void DrawText(Text text, FontAtlas atlas, float canvasScale)
    {
        ReadOnlySpan<char> s = text.characters;
        Color color = text.drawColor;
        if (s.Length == 0 || color.a <= 0f) return;
        Tandrel.Runtime.Maths.Rect r = text.GetScreenRect();
        float size = text.fontSize * canvasScale * pixelScale;
        if (size < 1f) return;
        float boxW = r.width * pixelScale;
        // Without wrapping the width is infinite, so no line can be too long for it.
        Layout(s, atlas.font, size, text.wrap ? boxW : float.PositiveInfinity);
        float lineH = atlas.font.LineHeight(size) * text.lineSpacing;
        (XnaVector2 tl, XnaVector2 br) = Corners(r);
        float blockH = lines.Count * lineH;
        // Alignment counts row by row through a three-by-three grid: 5 gives column 2 (right) and
        // row 1 (middle).
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        // For a box from 100 to 200 and a 60-pixel block, the rows start at 100, 120 and 140. A
        // block taller than its box spills out at the bottom, at both ends or at the top
        // respectively.
        float y = row switch { 0 => tl.Y, 1 => (tl.Y + br.Y - blockH) * 0.5f, _ => br.Y - blockH };
        var premultiplied = SceneDrawer.Premultiply(color);
        foreach ((int start, int length) in lines)
        {
            ReadOnlySpan<char> line = s.Slice(start, length);
            float w = atlas.font.MeasureWidth(line, size);
            float x = column switch { 0 => tl.X, 1 => (tl.X + br.X - w) * 0.5f, _ => br.X - w };
            atlas.DrawLine(batch, line, new XnaVector2(x, y), size, premultiplied);
            y += lineH;
        }
        graphicsDrawn++;
    }

    private void Layout(ReadOnlySpan<char> s, Font font, float size, float maxWidth) => TextLayout.BreakLines(s, font, size, maxWidth, lines);

    private void DrawCaret(Text field, FontAtlas atlas)
    {
        Canvas? canvas = field.canvas;
        if (canvas is null) return;
        Tandrel.Runtime.Maths.Rect r = field.GetScreenRect();
        float size = field.fontSize * canvas.scaleFactor * pixelScale;
        // Laid out again because the list holds whichever text was drawn last. The next line takes
        // the final entry, so the layout must yield at least one line, even for an empty field.
        Layout(field.characters, atlas.font, size, field.wrap ? r.width * pixelScale : float.PositiveInfinity);
        (int start, int length) last = lines[^1];
        float lineH = atlas.font.LineHeight(size) * field.lineSpacing;
        (XnaVector2 tl, XnaVector2 br) = Corners(r);
        float blockH = lines.Count * lineH;
        int column = (int)field.alignment % 3, row = (int)field.alignment / 3;
        // Repeats DrawText's placement, then steps down to the last line; the two must change
        // together or the caret drifts off its text.
        float top = (row switch { 0 => tl.Y, 1 => (tl.Y + br.Y - blockH) * 0.5f, _ => br.Y - blockH }) + (lines.Count - 1) * lineH;
        float w = atlas.font.MeasureWidth(field.characters.Slice(last.start, last.length), size);
        float x = (column switch { 0 => tl.X, 1 => (tl.X + br.X - w) * 0.5f, _ => br.X - w }) + w + size * 0.1f;
        // Below a size of 12.5 the factor gives less than a pixel, so the width is held at one.
        float caretW = MathF.Max(1f, size * CaretWidthFactor);
        batch.SetClip(null);
        batch.Quad(white, new XnaVector2(x, top), new XnaVector2(x + caretW, top), new XnaVector2(x, top + lineH), new XnaVector2(x + caretW, top + lineH),
            XnaVector2.Zero, XnaVector2.One, SceneDrawer.Premultiply(field.drawColor));
    }
}
