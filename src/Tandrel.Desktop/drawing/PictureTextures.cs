namespace Tandrel.Desktop.Drawing;

/// <summary>
/// The pictures as textures, for the game thread. <see cref="Prepare"/> has a scene's pictures rasterised (on
/// workers) and uploaded while the scene loads; during play <see cref="Get"/> never reads or rasterises: a
/// size not prepared is drawn from the nearest size there is while a worker rasterises it, and is uploaded by
/// <see cref="UploadFinished"/> at the start of a later frame. The texture type is left open so the headless
/// tests can stand in for the graphics device.
/// </summary>
public class PictureTextures<TTexture> : IDisposable where TTexture : class
{
    /// <summary>Pixels uploaded per frame at most during play (one picture always goes, however large).</summary>
    public const int UploadBudgetBytes = 4 << 20;

    public readonly PictureRasteriser rasteriser;
    private readonly Func<Raster, TTexture> upload;
    private readonly Action<TTexture> release;
    /// <summary>Every size asked for: its texture, or null while it is being rasterised or when it cannot be drawn.</summary>
    private readonly Dictionary<(string name, int bucket), TTexture?> textures = new();
    /// <summary>The sizes of each picture that have textures, smallest first.</summary>
    private readonly Dictionary<string, List<int>> ready = new(StringComparer.Ordinal);
    private readonly Dictionary<(string name, int bucket), Task<Raster?>> pending = new();
    private readonly HashSet<string> undrawable = new(StringComparer.Ordinal);
    private readonly List<(string, int)> finished = new();

    private string? lastName;
    private int lastBucket;
    private TTexture? lastTexture;

    /// <summary>Textures made so far.</summary>
    public int rasterised { get; private set; }
    /// <summary>Times play asked for a size that was not ready and got another size, or nothing, instead.</summary>
    public int missed { get; private set; }

    public PictureTextures(PictureRasteriser rasteriser, Func<Raster, TTexture> upload, Action<TTexture> release)
    {
        this.rasteriser = rasteriser;
        this.upload = upload;
        this.release = release;
    }

    public void AddBuiltIn(string name, string svg) => rasteriser.AddBuiltIn(name, svg);

    public (float width, float height)? SizeOf(string name) => rasteriser.SizeOf(name);

    public List<string> ContentNames() => rasteriser.ContentNames();

    /// <summary>The texture of <paramref name="name"/> for drawing about <paramref name="pixelHeight"/> pixels high; null if none can be drawn yet.</summary>
    public TTexture? Get(string name, float pixelHeight)
    {
        // Bullets come in runs of the same picture at the same size: skip the look-up for a repeat.
        int wanted = PictureRasteriser.Bucket(pixelHeight);
        if (ReferenceEquals(name, lastName) && wanted == lastBucket) return lastTexture;
        if (textures.TryGetValue((name, wanted), out TTexture? tex) && tex is not null)
        {
            (lastName, lastBucket, lastTexture) = (name, wanted, tex);
            return tex;
        }
        if (undrawable.Contains(name)) return null;
        missed++;
        Queue(name, wanted);
        return Nearest(name, wanted);
    }

    /// <summary>Rasterises and uploads every picture and size given before returning, each on a worker, all at once.</summary>
    public void Prepare(IEnumerable<(string name, float pixelHeight)> wanted)
    {
        foreach ((string name, float px) in wanted) Queue(name, PictureRasteriser.Bucket(px));
        Task.WaitAll(pending.Values.ToArray());
        UploadFinished(int.MaxValue);
    }

    /// <summary>Has every picture and size given rasterised on workers, to be uploaded over the next frames.</summary>
    public void PrepareInBackground(IEnumerable<(string name, float pixelHeight)> wanted)
    {
        foreach ((string name, float px) in wanted) Queue(name, PictureRasteriser.Bucket(px));
    }

    /// <summary>Uploads what the workers have finished, up to the frame's budget; call once a frame before drawing.</summary>
    public void UploadFinished(int budgetBytes = UploadBudgetBytes)
    {
        while (rasteriser.TryTakeWarning(out string warning)) LogFile.Warning(warning);
        if (pending.Count == 0) return;
        finished.Clear();
        foreach (KeyValuePair<(string, int), Task<Raster?>> job in pending)
            if (job.Value.IsCompleted) finished.Add(job.Key);
        int spent = 0;
        foreach ((string name, int bucket) key in finished)
        {
            if (spent > 0 && spent >= budgetBytes) break;
            Raster? raster = pending[key].Result;
            pending.Remove(key);
            if (raster is null)
            {
                undrawable.Add(key.name);
                continue;
            }
            textures[key] = upload(raster);
            rasterised++;
            spent += raster.pixels.Length;
            if (!ready.TryGetValue(key.name, out List<int>? sizes)) ready[key.name] = sizes = new List<int>();
            int at = sizes.BinarySearch(key.bucket);
            sizes.Insert(at < 0 ? ~at : at, key.bucket);
        }
        while (rasteriser.TryTakeWarning(out string warning)) LogFile.Warning(warning);
        lastName = null;
    }

    private void Queue(string name, int bucket)
    {
        if (undrawable.Contains(name) || !textures.TryAdd((name, bucket), null)) return;
        pending[(name, bucket)] = rasteriser.Rasterise(name, bucket);
    }

    /// <summary>The smallest ready size above the one wanted, else the largest below it.</summary>
    private TTexture? Nearest(string name, int bucket)
    {
        if (!ready.TryGetValue(name, out List<int>? sizes) || sizes.Count == 0) return null;
        int at = sizes.BinarySearch(bucket);
        int pick = at >= 0 ? at : Math.Min(~at, sizes.Count - 1);
        return textures[(name, sizes[pick])];
    }

    public void Dispose()
    {
        rasteriser.Dispose();
        foreach (TTexture? t in textures.Values)
            if (t is not null) release(t);
        textures.Clear();
        GC.SuppressFinalize(this);
    }
}
