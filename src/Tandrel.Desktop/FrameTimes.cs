namespace Tandrel.Desktop;

/// <summary>
/// The host's work per picture shown (its updates and its drawing, not the wait for the screen), and the
/// longest frame of play: a frame that waited while a scene loaded does not count.
/// </summary>
public sealed class FrameTimes
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private double pictureMs;
    private bool loading;

    public double longestMs { get; private set; }
    public int longestFrame { get; private set; }
    /// <summary>Pictures whose work took longer than a frame lasts.</summary>
    public int slowFrames { get; private set; }

    public void AddWork(double ms) => pictureMs += ms;

    /// <summary>The picture being made waited for a scene to load.</summary>
    public void MarkLoading() => loading = true;

    /// <summary>Closes the picture's account; <paramref name="counts"/> is false for pictures made before play began.</summary>
    public void PictureShown(double drawMs, int frame, bool counts)
    {
        double ms = pictureMs + drawMs;
        if (counts && !loading)
        {
            if (ms > FrameBudgetMs) slowFrames++;
            if (ms > longestMs) (longestMs, longestFrame) = (ms, frame);
        }
        pictureMs = 0;
        loading = false;
    }

    public string Summary() =>
        $"Longest frame of play: {longestMs:F1} ms of the host's work (frame {longestFrame}); {slowFrames} frames over {FrameBudgetMs:F1} ms";
}
