namespace Tandrel.Scenes;

/// <summary>
/// The game's content read on worker threads while the window opens: its sounds read and then every clip rendered,
/// its pictures, templates, stages and pools loaded. <see cref="GameScenes.Register"/> waits for what it needs.
/// </summary>
public sealed class ContentLoading
{
    internal readonly Task<GameContent> content;
    /// <summary>Done when the content is loaded, or has failed to.</summary>
    public readonly Task loaded;
    /// <summary>Done when every clip is rendered, or the sounds failed to read.</summary>
    public readonly Task sounds;

    internal ContentLoading(string contentDir)
    {
        Task<SoundBank> bank = Task.Run(() => SoundBank.Load(Path.Combine(contentDir, "audio")));
        content = Task.Run(async () => GameContent.Load(contentDir, await bank));
        loaded = content;
        sounds = Task.Run(async () => (await bank).RenderAll());
    }
}
