using System.Globalization;

namespace Tandrel.Hud;

/// <summary>The labels "0%" to "100%", made once, so a menu rewriting them every frame makes no garbage.</summary>
internal static class PercentLabels
{
    private static readonly string[] labels = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>A whole percentage; one outside 0 to 100 (an option edited by hand) is written out as it is.</summary>
    public static string For(int percent) =>
        percent is >= 0 and <= 100 ? labels[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
}
