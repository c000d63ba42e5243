namespace Tandrel.Desktop;

/// <summary>SDL found no display to open the window on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string driver)
        : base($"SDL found no display and fell back to its \"{driver}\" video driver, which shows nothing")
    {
    }
}
