namespace Tandrel.Persistence;

/// <summary>The player's options: slider positions from 0 to 1 and the graphic quality.</summary>
public sealed class GameOption
{
    public enum GraphicQuality
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public const float DefaultVolume = 0.5f;
    public const float DefaultTouchSensitivity = 1f;

    public float bgmVolume = DefaultVolume;
    public float seVolume = DefaultVolume;
    public float touchSensitivity = DefaultTouchSensitivity;
    public GraphicQuality graphicQuality = GraphicQuality.Medium;

    /// <summary>
    /// Puts each option that is not a finite number (the file cannot hold one) back to its fresh value; returns
    /// the names of those it put back, comma-separated, or "" when all were numbers.
    /// </summary>
    public string ResetValuesThatAreNotNumbers()
    {
        string reset = "";
        if (!float.IsFinite(bgmVolume)) { bgmVolume = DefaultVolume; reset = Named(reset, nameof(bgmVolume)); }
        if (!float.IsFinite(seVolume)) { seVolume = DefaultVolume; reset = Named(reset, nameof(seVolume)); }
        if (!float.IsFinite(touchSensitivity)) { touchSensitivity = DefaultTouchSensitivity; reset = Named(reset, nameof(touchSensitivity)); }
        return reset;
    }

    private static string Named(string list, string name) => list.Length == 0 ? name : list + ", " + name;

    /// <summary>The option menu's reset: volumes and quality only; the player's touch feel is left alone.</summary>
    public void SetDefaultSettings()
    {
        bgmVolume = DefaultVolume;
        seVolume = DefaultVolume;
        graphicQuality = GraphicQuality.Medium;
    }
}
