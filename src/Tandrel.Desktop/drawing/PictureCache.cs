using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// The game's SVG pictures as textures. Each picture is rasterised once per size it is drawn at (sizes are
/// rounded up to steps, so a picture that grows slowly is not redrawn every frame). A picture that is
/// missing or cannot be read is said once in the log and then drawn as nothing.
/// </summary>
public sealed class PictureCache : IDisposable
{
    /// <summary>Pixel sizes are rounded up to a power of this step.</summary>
    private const double SizeStep = 1.25;
    private const int MinPixels = 4, MaxPixels = 2048;

    private readonly GraphicsDevice device;
    private readonly string artFolder;
    private readonly Dictionary<string, SKPicture?> pictures = new();
    private readonly Dictionary<string, string> builtIn = new();
    private readonly Dictionary<(string, int), Texture2D> textures = new();

    public int rasterised { get; private set; }

    public PictureCache(GraphicsDevice device, string artFolder)
    {
        this.device = device;
        this.artFolder = artFolder;
    }

    /// <summary>A picture given as SVG text instead of a file (the diagnostic scene brings its own).</summary>
    public void AddBuiltIn(string name, string svg) => builtIn[name] = svg;

    /// <summary>The texture of <paramref name="name"/> for drawing about <paramref name="pixelHeight"/> pixels high; null if it cannot be drawn.</summary>
    public Texture2D? Get(string name, float pixelHeight)
    {
        // Bullets come in runs of the same picture at the same size: skip the look-up for a repeat.
        int wanted = Bucket(pixelHeight);
        if (ReferenceEquals(name, lastName) && wanted == lastBucket) return lastTexture;
        Texture2D? found = Find(name, wanted);
        (lastName, lastBucket, lastTexture) = (name, wanted, found);
        return found;
    }

    private string? lastName;
    private int lastBucket;
    private Texture2D? lastTexture;

    private Texture2D? Find(string name, int bucket)
    {
        SKPicture? picture = Picture(name);
        if (picture is null) return null;
        if (textures.TryGetValue((name, bucket), out Texture2D? tex)) return tex;
        tex = Rasterise(picture, bucket);
        textures[(name, bucket)] = tex;
        return tex;
    }

    /// <summary>The picture's own size in SVG pixels, or null when it cannot be read.</summary>
    public (float width, float height)? SizeOf(string name) =>
        Picture(name) is { } p ? (p.CullRect.Width, p.CullRect.Height) : null;

    /// <summary>Names of every SVG picture under the art folder: their paths without ".svg".</summary>
    public List<string> ContentNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(artFolder)) return names;
        foreach (string file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
            names.Add(Path.GetRelativePath(artFolder, file)[..^4].Replace(Path.DirectorySeparatorChar, '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static int Bucket(float pixels)
    {
        if (!(pixels > MinPixels)) return MinPixels;
        double p = Math.Min(pixels, MaxPixels);
        int step = (int)Math.Ceiling(Math.Log(p / MinPixels) / Math.Log(SizeStep) - 1e-9);
        return (int)Math.Min(MaxPixels, Math.Ceiling(MinPixels * Math.Pow(SizeStep, step)));
    }

    private SKPicture? Picture(string name)
    {
        if (pictures.TryGetValue(name, out SKPicture? known)) return known;
        SKPicture? picture = null;
        try
        {
            var svg = new SKSvg();
            if (builtIn.TryGetValue(name, out string? text)) svg.FromSvg(text);
            else
            {
                string path = Path.Combine(artFolder, name.Replace('/', Path.DirectorySeparatorChar) + ".svg");
                if (!File.Exists(path)) LogFile.Warning($"Picture \"{name}\" is missing: there is no {path}");
                else svg.Load(path);
            }
            picture = svg.Picture;
            if (picture is null && (builtIn.ContainsKey(name) || File.Exists(Path.Combine(artFolder, name + ".svg"))))
                LogFile.Warning($"Picture \"{name}\" could not be read as SVG; it is not drawn");
            else if (picture is not null && (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0))
            {
                LogFile.Warning($"Picture \"{name}\" has no size; it is not drawn");
                picture = null;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFile.Warning($"Picture \"{name}\" could not be read: {e.Message}");
            picture = null;
        }
        pictures[name] = picture;
        return picture;
    }

    private Texture2D Rasterise(SKPicture picture, int pixelHeight)
    {
        SKRect box = picture.CullRect;
        float scale = pixelHeight / box.Height;
        int w = Math.Clamp((int)Math.Ceiling(box.Width * scale), 1, MaxPixels), h = Math.Clamp(pixelHeight, 1, MaxPixels);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / box.Width, h / box.Height);
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
        }
        var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(bitmap.Bytes);
        rasterised++;
        return tex;
    }

    public void Dispose()
    {
        foreach (Texture2D t in textures.Values) t.Dispose();
        foreach (SKPicture? p in pictures.Values) p?.Dispose();
        textures.Clear();
    }
}
