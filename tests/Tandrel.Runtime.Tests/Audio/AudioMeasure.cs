namespace Tandrel.Runtime.Tests.Audio;

/// <summary>Simple measurements of rendered PCM for the sound tests.</summary>
internal static class AudioMeasure
{
    public static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    public static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(Math.Abs);

    /// <summary>Upward zero crossings of one channel of interleaved samples between two frames.</summary>
    public static int Crossings(float[] s, int from, int to, int channels = 1, int channel = 0)
    {
        int n = 0;
        for (int f = from + 1; f < to; f++)
            if (s[(f - 1) * channels + channel] < 0 && s[f * channels + channel] >= 0) n++;
        return n;
    }

    /// <summary>The largest step between neighbouring frames of one channel: what a click looks like.</summary>
    public static float LargestStep(float[] s, int channels, int channel)
    {
        float largest = 0;
        for (int f = 1; f < s.Length / channels; f++)
            largest = Math.Max(largest, Math.Abs(s[f * channels + channel] - s[(f - 1) * channels + channel]));
        return largest;
    }

    /// <summary>Loudness of the sample-to-sample change against loudness: about 2π·f/rate for a sine, higher for bright or noisy sounds.</summary>
    public static double Brightness(float[] s)
    {
        double change = 0, level = 0;
        for (int i = 1; i < s.Length; i++)
        {
            double d = s[i] - s[i - 1];
            change += d * d;
            level += (double)s[i] * s[i];
        }
        return Math.Sqrt(change / Math.Max(level, 1e-12));
    }

    /// <summary>The folder holding Tandrel.sln, found by walking up from the test assembly.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tandrel.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Tandrel.sln above {AppContext.BaseDirectory}");
    }
}
