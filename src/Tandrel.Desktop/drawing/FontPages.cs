/*
 * Carries rasterised font pages as plain data from the drawing step to the upload; the
 * constructors keep the arrays they are given without copying, so callers should not change them
 * afterwards.
 */
using Microsoft.Xna.Framework;
using Tandrel.Runtime.Text;

namespace Tandrel.Desktop.Drawing;

/// <summary>The font atlas's pages as pixels, drawn before the graphics device exists and uploaded once it does.</summary>
public sealed class FontPages
{
    public readonly Font font;
    public readonly Page[] pages;

    public FontPages(Font font, Page[] pages)
    {
        this.font = font;
        this.pages = pages;
    }

    public sealed class Page
    {
        public readonly int size, width, height;
        /// <summary>
        /// Premultiplied RGBA, four bytes a pixel, row by row.
        /// </summary>
        public readonly byte[] pixels;
        public readonly Rectangle[] cells;
        /// <summary>
        /// Empty pixels around each glyph, on all four sides.
        /// </summary>
        public readonly int pad;

        public Page(int size, int width, int height, byte[] pixels, Rectangle[] cells, int pad)
        {
            this.size = size;
            this.width = width;
            this.height = height;
            this.pixels = pixels;
            this.cells = cells;
            this.pad = pad;
        }
    }
}
