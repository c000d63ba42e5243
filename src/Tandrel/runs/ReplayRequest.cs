namespace Tandrel.Runs;

/// <summary>
/// The title's ask to the host to play a replay in the window, kept in the game's slots: the title puts the file here,
/// the host takes it between frames. <see cref="backFromWatching"/> tells the title it opens after the replay to show
/// its list again.
/// </summary>
public sealed class ReplayRequest
{
    public string? path { get; private set; }
    public bool backFromWatching;

    public void Ask(string file) => path = file;

    /// <summary>The file asked for since the last take, once; null when none was.</summary>
    public string? Take()
    {
        string? asked = path;
        path = null;
        return asked;
    }
}
