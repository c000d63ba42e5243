/*
 * Supplies the shared picture cache with its two device-specific steps, uploading a finished
 * raster and disposing of a texture.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Tandrel.Desktop.Drawing;

/// <summary>The pictures as textures of the window's graphics device.</summary>
public sealed class PictureCache : PictureTextures<Texture2D>
{
    public PictureCache(GraphicsDevice device, PictureRasteriser rasteriser)
        : base(rasteriser, raster => Upload(device, raster), texture => texture.Dispose())
    {
    }

    private static Texture2D Upload(GraphicsDevice device, Raster raster)
    {
        var tex = new Texture2D(device, raster.width, raster.height, false, SurfaceFormat.Color);
        // The bytes are premultiplied RGBA, matching the texture's format, so they go up
        // unconverted.
        tex.SetData(raster.pixels);
        return tex;
    }
}
