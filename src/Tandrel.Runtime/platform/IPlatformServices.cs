namespace Tandrel.Runtime.Platform;

/// <summary>What only the real machine can do; the desktop host plugs in its own, tests leave the default.</summary>
public interface IPlatformServices
{
    /// <summary>Hands a checked http or https address to the system browser.</summary>
    void OpenUrl(Uri address);
}
