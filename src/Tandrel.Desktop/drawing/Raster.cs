namespace Tandrel.Desktop.Drawing;

/// <summary>A picture rasterised at one size: premultiplied RGBA pixels, ready to upload.</summary>
public sealed class Raster
{
    public readonly string name;
    /// <summary>The size step it was drawn for: its height in pixels.</summary>
    public readonly int bucket;
    public readonly int width, height;
    public readonly byte[] pixels;

    public Raster(string name, int bucket, int width, int height, byte[] pixels)
    {
        this.name = name;
        this.bucket = bucket;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }
}
