namespace Tandrel.Tests.Content;

/// <summary>The repository's content folder, loaded once for the tests that build scenes from parts of it.</summary>
public static class ShippedContent
{
    private static readonly Lazy<GameContent> content = new(() => GameContent.Load(Fixtures.RealContent(), Sounds(Fixtures.RealContent())));

    public static GameContent Value => content.Value;

    /// <summary>
    /// A silent clip under each sound name a content folder has (its audio/ files), so that its templates, which name
    /// their shot, hit and explosion sounds, load without the sounds being rendered.
    /// </summary>
    public static FakeSoundBank Sounds(string contentDir)
    {
        string audio = Path.Combine(contentDir, "audio");
        return new FakeSoundBank(Directory.GetFiles(audio, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(audio, f), null).Replace('\\', '/')).ToArray());
    }
}
