/*
 * Exercises GameScenes.Register, the call a host makes before its first scene, and checks which
 * scene it names, what it carries into GameManager's static fields and what it leaves behind when
 * the content is broken. Each test has a temporary data folder and a HeadlessHost of its own,
 * since xUnit builds a new instance of the class per test. Register names the first scene but does
 * not open it, so a test that needs the scene running loads it and ticks the host itself.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Tests.Persistence;
using Tandrel.Title;

namespace Tandrel.Tests.Scenes;

/// <summary>The door the desktop host comes in by: the shipped content, the command line's seed, broken content.</summary>
public sealed class GameScenesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    public GameScenesTests() => host = new HeadlessHost(folder.path);

    public void Dispose()
    {
        // The host was built on the folder's path, so it is closed before the folder goes.
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheSeedHandedInStartsARunAtOnceAndItsEndOpensTheTitleOnItsResult()
    {
        Assert.Equal(MainScene.Name, GameScenes.Register(host.runtime, Fixtures.RealContent(), seed: 424242).firstScene);
        host.Load(MainScene.Name);
        host.Tick();
        GameManager first = GameManager.FindGameManagerInWorld()!;
        Assert.Equal(424242, GameManager.seed);

        first.LoadTitle();
        // The title takes over within these two ticks, and the null check below shows that the old
        // manager went with its scene.
        host.Tick(2);

        Assert.Null(GameManager.FindGameManagerInWorld());
        TitleManager? title = TitleManager.FindTitleManagerInWorld();
        Assert.NotNull(title);
        Assert.Equal(TitleManager.State.Result, title.state);
        Assert.Equal("Seed 424242", title.lastSeedText.text);
        // A run without a single point still leaves a result: the title stands in its Result state
        // with a score of 0.
        Assert.Equal(0, GameManager.lastScore);
    }

    /// <summary>
    /// A seed alone or a mode alone is enough to skip the title. What is not chosen falls back to
    /// Normal, Type_A and seed 0, and the names are read whatever their case, as "endless", "Hard"
    /// and "type_c" are.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "Title", GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 0)]
    [InlineData(7, null, null, "Main", GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 7)]
    [InlineData(null, "endless", null, "Main", GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 0)]
    [InlineData(-3, "Hard", "type_c", "Main", GameManager.GameMode.Hard, PlayerController.AircraftType.Type_C, -3)]
    public void TheCommandLineOpensTheTitleUnlessItChoosesSomethingOfARun(int? seed, string? mode, string? aircraft, string first,
        GameManager.GameMode carriedMode, PlayerController.AircraftType carriedAircraft, int carriedSeed)
    {
        GameStart start = GameScenes.Register(host.runtime, Fixtures.RealContent(), seed, mode: mode, aircraft: aircraft);
        Assert.Equal(first, start.firstScene);
        // The title has to be registered even when a run opens first, because the end of that run
        // loads it.
        Assert.True(host.runtime.scenes.IsRegistered(GameScenes.TitleSceneName));
        Assert.Equal((carriedMode, carriedAircraft, carriedSeed), (GameManager.gameMode, GameManager.aircraftType, GameManager.seed));
    }

    [Fact]
    public void WithoutASeedTheFirstRunDrawsItsOwn()
    {
        GameScenes.Register(host.runtime, Fixtures.RealContent(), seed: null);
        host.Load(MainScene.Name);
        // InRange takes in both its ends while MaxDrawnSeed lies just outside the draw, hence the
        // minus one.
        Assert.InRange(GameManager.seed, GameManager.MinDrawnSeed, GameManager.MaxDrawnSeed - 1);
    }

    [Fact]
    public void ContentThatDoesNotLoadRegistersNothingAndNamesEveryProblemTheCheckFinds()
    {
        string broken = Path.Combine(folder.path, "content");
        // Works on a copy, so the damage done below stays inside the temporary folder.
        CopyTree(Fixtures.Dir("check"), broken);
        Directory.CreateDirectory(Path.Combine(broken, "audio"));
        // Three kinds of fault in three places: text that is not JSON, an array left open and a
        // file that is missing. A report made only from the first failure would miss two of them.
        File.WriteAllText(Path.Combine(broken, "audio", "bad.json"), "{ not json");
        File.WriteAllText(Path.Combine(broken, "templates", "tips", "broken.json"), "[");
        File.Delete(Path.Combine(broken, "items", "pools.json"));

        GameStart start = GameScenes.Register(host.runtime, broken, seed: 5);

        Assert.False(start.started);
        Assert.False(host.runtime.scenes.IsRegistered(MainScene.Name));
        // Loading stops at the first file that fails; the start still names each file the check finds at fault.
        string[] expected = ContentCheck.Check(broken).Select(p => p.ToString()).ToArray();
        // Compared in full and in order, so a problem too many fails here as well as one too few.
        Assert.Equal(expected, start.problems.Select(p => p.ToString()));
        foreach (string file in new[] { "audio/bad.json", "templates/tips/broken.json", "items/pools.json" })
            Assert.Contains(start.problems, p => p.file == file);
        (LogLevel level, string message) = Assert.Single(host.logged);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The game's content could not be read: {expected.Length} problem(s)", message);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create the one it writes into. The target
        // itself comes into being as the parent of the first subfolder.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
