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

    /// <summary>The option menu's reset: volumes and quality only; the player's touch feel is left alone.</summary>
    public void SetDefaultSettings()
    {
        bgmVolume = DefaultVolume;
        seVolume = DefaultVolume;
        graphicQuality = GraphicQuality.Medium;
    }
}
