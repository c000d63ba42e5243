using System.Globalization;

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
    /// <summary>The most the drag scales the finger's movement; the slider gives 0 to 1, a hand-edited file may say more.</summary>
    public const float MaxTouchSensitivity = 4f;
    /// <summary>The drag's own floor: a slider pulled down to 0 still steers the aircraft, slowly.</summary>
    public const float MinDragSensitivity = 0.1f;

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

    /// <summary>
    /// Puts a touch sensitivity the option menu could not have given (below 0, past <see cref="MaxTouchSensitivity"/>,
    /// or not a number) back inside that range; returns a line naming the value it found, or null when it was in range.
    /// </summary>
    public string? ClampTouchSensitivity()
    {
        float found = touchSensitivity;
        if (found is >= 0f and <= MaxTouchSensitivity) return null;
        touchSensitivity = float.IsNaN(found) ? DefaultTouchSensitivity : Math.Clamp(found, 0f, MaxTouchSensitivity);
        return $"{nameof(touchSensitivity)} {found.ToString(CultureInfo.InvariantCulture)} is outside 0 to "
            + $"{MaxTouchSensitivity.ToString(CultureInfo.InvariantCulture)}; using {touchSensitivity.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>How far the aircraft moves per unit the finger moves, for a stored sensitivity of any value.</summary>
    public static float DragSensitivity(float stored) =>
        float.IsNaN(stored) ? DefaultTouchSensitivity : Math.Clamp(stored, MinDragSensitivity, MaxTouchSensitivity);

    private static string Named(string list, string name) => list.Length == 0 ? name : list + ", " + name;

    /// <summary>The quality button's step: Low, Medium, High, and round again.</summary>
    public void NextGraphicQuality() => graphicQuality = graphicQuality switch
    {
        GraphicQuality.Low => GraphicQuality.Medium,
        GraphicQuality.Medium => GraphicQuality.High,
        _ => GraphicQuality.Low,
    };

    /// <summary>The option menu's reset: volumes and quality only; the player's touch feel is left alone.</summary>
    public void SetDefaultSettings()
    {
        bgmVolume = DefaultVolume;
        seVolume = DefaultVolume;
        graphicQuality = GraphicQuality.Medium;
    }
}
