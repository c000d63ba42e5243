using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// The game's SVG pictures read and rasterised on worker threads, so the game thread only ever uploads
/// finished pixels. Pictures are read one at a time (the SVG reader keeps shared tables that are not safe to
/// fill from two threads) and rasterised in parallel. Sizes are rounded up to steps, so a picture that grows
/// slowly is not redrawn every frame. A picture that is missing or cannot be read gives one warning, kept for
/// the game thread to log, and is then drawn as nothing.
/// </summary>
public sealed class PictureRasteriser : IDisposable
{
    /// <summary>Pixel sizes are rounded up to a power of this step.</summary>
    private const double SizeStep = 1.25;
    public const int MinPixels = 4, MaxPixels = 2048;

    private readonly string artFolder;
    private readonly ConcurrentDictionary<string, string> builtIn = new();
    private readonly ConcurrentDictionary<string, Lazy<SKPicture?>> pictures = new();
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly object readerGate = new();
    private readonly List<Task> running = new();

    public PictureRasteriser(string artFolder) { this.artFolder = artFolder; }

    /// <summary>A picture given as SVG text instead of a file (the host's particle dot, the diagnostic scene's own).</summary>
    public void AddBuiltIn(string name, string svg) => builtIn[name] = svg;

    /// <summary>Starts reading every picture of the art folder on a worker thread.</summary>
    public Task ReadAllInBackground() => Track(Task.Run(() =>
    {
        foreach (string name in ContentNames()) Picture(name);
    }));

    /// <summary>Rasterises <paramref name="name"/> <paramref name="bucket"/> pixels high on a worker thread; null when it cannot be drawn.</summary>
    public Task<Raster?> Rasterise(string name, int bucket)
    {
        Task<Raster?> job = Task.Run(() => Picture(name) is { } picture ? Draw(name, picture, bucket) : null);
        Track(job);
        return job;
    }

    /// <summary>The picture's own size in SVG pixels, or null when it cannot be read; reads it now if need be.</summary>
    public (float width, float height)? SizeOf(string name) =>
        Picture(name) is { } p ? (p.CullRect.Width, p.CullRect.Height) : null;

    /// <summary>A warning a worker left for the log, if any.</summary>
    public bool TryTakeWarning(out string warning) => warnings.TryDequeue(out warning!);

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

    /// <summary>The size step a picture drawn <paramref name="pixels"/> high is rasterised at.</summary>
    public static int Bucket(float pixels)
    {
        if (!(pixels > MinPixels)) return MinPixels;
        double p = Math.Min(pixels, MaxPixels);
        int step = (int)Math.Ceiling(Math.Log(p / MinPixels) / Math.Log(SizeStep) - 1e-9);
        return (int)Math.Min(MaxPixels, Math.Ceiling(MinPixels * Math.Pow(SizeStep, step)));
    }

    private SKPicture? Picture(string name) => pictures.GetOrAdd(name, n => new Lazy<SKPicture?>(() => Read(n))).Value;

    private SKPicture? Read(string name)
    {
        lock (readerGate)
        {
            try
            {
                var svg = new SKSvg();
                bool given = builtIn.TryGetValue(name, out string? text);
                string path = Path.Combine(artFolder, name.Replace('/', Path.DirectorySeparatorChar) + ".svg");
                if (given) svg.FromSvg(text!);
                else if (!File.Exists(path))
                {
                    warnings.Enqueue($"Picture \"{name}\" is missing: there is no {path}");
                    return null;
                }
                else svg.Load(path);
                SKPicture? picture = svg.Picture;
                if (picture is null) warnings.Enqueue($"Picture \"{name}\" could not be read as SVG; it is not drawn");
                else if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
                {
                    warnings.Enqueue($"Picture \"{name}\" has no size; it is not drawn");
                    return null;
                }
                return picture;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                warnings.Enqueue($"Picture \"{name}\" could not be read: {e.Message}");
                return null;
            }
        }
    }

    private Raster? Draw(string name, SKPicture picture, int pixelHeight)
    {
        try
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
            return new Raster(name, pixelHeight, w, h, bitmap.Bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            warnings.Enqueue($"Picture \"{name}\" could not be rasterised at {pixelHeight} pixels: {e.Message}");
            return null;
        }
    }

    private Task Track(Task job)
    {
        lock (running)
        {
            running.RemoveAll(t => t.IsCompleted);
            running.Add(job);
        }
        return job;
    }

    /// <summary>Waits for the workers still drawing before the pictures they draw from go.</summary>
    public void Dispose()
    {
        Task[] left;
        lock (running) left = running.ToArray();
        Task.WaitAll(left);
        foreach (Lazy<SKPicture?> p in pictures.Values)
            if (p.IsValueCreated) p.Value?.Dispose();
        pictures.Clear();
    }
}
