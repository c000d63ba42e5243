namespace Tandrel.Tests.Content;

/// <summary>The repository's content folder, loaded once for the tests that build scenes from parts of it.</summary>
public static class ShippedContent
{
    private static readonly Lazy<GameContent> content = new(() => GameContent.Load(Fixtures.RealContent(), new FakeSoundBank("music/stage1")));

    public static GameContent Value => content.Value;
}
