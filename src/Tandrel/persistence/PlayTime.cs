using System.Globalization;

namespace Tandrel.Persistence;

/// <summary>Total time played, kept as hours, minutes and seconds with minutes and seconds below 60.</summary>
public struct PlayTime
{
    public int hours;
    public int minutes;
    public int seconds;

    public PlayTime(int h, int m, int s)
    {
        hours = h;
        minutes = m;
        seconds = s;
    }

    /// <summary>Adds whole seconds, carrying into minutes and hours; nothing for zero or less.</summary>
    public void AddSeconds(int s)
    {
        if (s <= 0) return;
        // Done in 64 bits: a run's length plus the stored seconds could pass the 32-bit range.
        long totalSeconds = (long)seconds + s;
        long totalMinutes = minutes + totalSeconds / 60;
        seconds = (int)(totalSeconds % 60);
        minutes = (int)(totalMinutes % 60);
        hours += (int)(totalMinutes / 60);
    }

    /// <summary>Such as 12h3m45s: no leading zeros, no spaces.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{hours}h{minutes}m{seconds}s");
}
