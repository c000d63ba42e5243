namespace Tandrel.Runtime.Platform;

/// <summary>What only the real machine can do; the desktop host plugs in its own, tests leave the default.</summary>
public interface IPlatformServices
{
    /// <summary>Hands a checked http or https address to the system browser.</summary>
    void OpenUrl(Uri address);

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false when the machine offers none to put it on.</summary>
    bool CopyText(string text) => false;

    /// <summary>Shows the folder at the absolute <paramref name="path"/> in the system's file manager; false when none could be started.</summary>
    bool OpenFolder(string path) => false;
}
