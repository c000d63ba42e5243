namespace Tandrel.Services;

/// <summary>The platform's share sheet: where the player takes a result to post it.</summary>
public interface IShareSheet
{
    /// <summary>
    /// Offers <paramref name="text"/> and <paramref name="link"/> with the picture at <paramref name="imagePath"/>, or with none when the
    /// screenshot could not be written (null). Called on the main loop.
    /// </summary>
    void Open(string text, string link, string? imagePath);
}
