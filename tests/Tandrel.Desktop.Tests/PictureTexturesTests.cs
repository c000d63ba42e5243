namespace Tandrel.Desktop.Tests;

public sealed class PictureTexturesTests : IDisposable
{
    private sealed class StandInTexture
    {
        /// <summary>
        /// Kept so that a test can read the size a picture was rasterised at.
        /// </summary>
        public readonly Raster raster;
        public StandInTexture(Raster raster) { this.raster = raster; }
    }

    private readonly string art = Directory.CreateTempSubdirectory("tandrel-pictures").FullName;
    private readonly PictureTextures<StandInTexture> pictures;

    public PictureTexturesTests()
    {
        // Twice as wide as it is high, which the width check below relies on.
        File.WriteAllText(Path.Combine(art, "disc.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><ellipse cx="20" cy="10" rx="18" ry="8" fill="#ff40c0"/></svg>
            """);
        pictures = new PictureTextures<StandInTexture>(new PictureRasteriser(art), r => new StandInTexture(r), _ => { });
    }

    /// <summary>
    /// The cache goes first, since its workers read pictures from the folder deleted next.
    /// </summary>
    public void Dispose()
    {
        pictures.Dispose();
        Directory.Delete(art, recursive: true);
    }

    /// <summary>
    /// Takes in finished work until the condition holds, giving up after 400 rounds of 5 ms, at
    /// least two seconds.
    /// </summary>
    private void UploadUntil(Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            pictures.UploadFinished();
            Thread.Sleep(5);
        }
        Assert.True(done(), "the workers never finished");
    }

    [Fact]
    public void A_prepared_size_is_there_at_once_and_one_that_is_not_comes_from_the_nearest_until_a_worker_has_made_it()
    {
        Assert.Null(pictures.Get("disc", 50f));
        Assert.Equal(1, pictures.missed);
        Assert.Equal(0, pictures.rasterised);

        pictures.Prepare(new[] { ("disc", 50f) });
        StandInTexture prepared = pictures.Get("disc", 50f)!;
        // Heights are rounded to a bucket, so the raster is compared with Bucket(50) and not with
        // 50.
        Assert.Equal(PictureRasteriser.Bucket(50f), prepared.raster.height);
        Assert.Equal(prepared.raster.height * 2, prepared.raster.width);
        Assert.Equal(1, pictures.missed);

        // Four times the size: drawn from the one there is, and rasterised meanwhile on a worker.
        Assert.Same(prepared, pictures.Get("disc", 200f));
        Assert.Equal(2, pictures.missed);
        // One from Prepare and one for the larger size.
        UploadUntil(() => pictures.rasterised == 2);
        Assert.Equal(PictureRasteriser.Bucket(200f), pictures.Get("disc", 200f)!.raster.height);
        Assert.Same(prepared, pictures.Get("disc", 50f));
    }

    [Fact]
    public void A_missing_picture_is_drawn_as_nothing_and_asked_for_once()
    {
        pictures.Prepare(new[] { ("nowhere", 30f) });
        Assert.Null(pictures.Get("nowhere", 30f));
        Assert.Null(pictures.Get("nowhere", 300f));
        // A name known to have no picture does not count as a miss, whatever size is asked for.
        Assert.Equal(0, pictures.missed);
        Assert.Equal(0, pictures.rasterised);
    }
}
