namespace Tandrel.Services;

/// <summary>
/// One-line notices the services leave for the player (a data folder that refuses their file), kept by the running game
/// until a scene that shows notices takes them, each shown once.
/// </summary>
public sealed class ServiceNotices
{
    private readonly Queue<string> waiting = new();

    public void Post(string line) => waiting.Enqueue(line);

    public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? line) => waiting.TryDequeue(out line);

    public int count => waiting.Count;
}
