namespace Tandrel.Services;

/// <summary>What a share came to on this machine: the picture written or not, and whether the text and link reached the clipboard.</summary>
public readonly record struct ShareReport(string text, string link, string folder, string? imagePath, bool copied)
{
    public bool saved => imagePath is not null;
}
