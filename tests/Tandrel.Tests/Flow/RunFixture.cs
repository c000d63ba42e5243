using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Flow;

/// <summary>
/// The main scene as the game builds it, with the game's own player, filled with small code-made stages: each
/// tip is an empty entity named after its stage and role, and each boss tip holds a "Boss" carrying the clear marker.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public readonly TempDataFolder folder = new();
    public readonly HeadlessHost host;
    public readonly GameManager manager;
    public int titleLoads;

    public RunFixture(GameManager.GameMode mode = GameManager.GameMode.Normal, int seed = 123456,
        Func<string, int, StageSettings>? stage = null, PlayerController.AircraftType aircraft = PlayerController.AircraftType.Type_A, ItemPools? items = null,
        Action<Scene>? arrange = null)
    {
        stage ??= (set, number) => Stage($"{set}{number}", normalTips: 1, stageLength: 3);
        host = new HeadlessHost(folder.path);
        // What the title screen would have chosen, in this fixture's own game.
        GameManager.gameMode = mode;
        GameManager.seed = seed;
        GameManager.aircraftType = aircraft;
        host.runtime.scenes.Register("Title", _ => titleLoads++);
        GameManager? built = null;
        host.Load(s => built = MainScene.Build(s,
            Enumerable.Range(1, 6).Select(n => stage("N", n)).ToList(),
            Enumerable.Range(1, 6).Select(n => stage("H", n)).ToList(),
            items ?? new ItemPools(), ShippedContent.Value.player), MainScene.Name);
        manager = built!;
        // Before the first frame's set-ups: a test may fit the scene's entities out first.
        arrange?.Invoke(host.scene);
        host.Tick();
    }

    public static StageSettings Stage(string name, int normalTips, int stageLength, int preInstantiate = 5, float speed = 1f) => new()
    {
        stageName = name,
        music = new AudioClip($"{name} music", new float[2205], 1, 22050),
        StageTipSize = StageGenerator.DefaultTipSize,
        stageLength = stageLength,
        stageSpeed = speed,
        PreInstantiate = preInstantiate,
        emptyStageTip = new Template($"{name} Empty"),
        itemStageTip = new Template($"{name} Item"),
        stageTips = Enumerable.Range(1, normalTips).Select(i => new Template($"{name} Tip{i}")).ToList(),
        bossStageTips = { BossTip(name) },
    };

    /// <summary>A boss tip holding "Boss", and "Boss 2" and so on when it has more than one.</summary>
    public static Template BossTip(string name, int bosses = 1)
    {
        var tip = new Template($"{name} Boss");
        for (int i = 1; i <= bosses; i++)
        {
            Entity boss = Template.AddChild(tip.root, i == 1 ? "Boss" : $"Boss {i}");
            boss.position = new Vector3(4f * (i - 1), 0f, 0f);
            boss.AddComponent<SpriteRenderer>().sprite = new Sprite("boss", new Vector2(2f, 2f));
            boss.AddComponent<ClearFlag>();
        }
        return tip;
    }

    public PlayerController player => manager.player;
    public Scene scene => host.scene;

    public StageGenerator CurrentStage => manager.CurrentStageGenerator!;

    /// <summary>The primary button pressed in one frame and released in the next.</summary>
    public void Tap()
    {
        host.input.SetMouseButton(0, true);
        host.Tick();
        host.input.SetMouseButton(0, false);
        host.Tick();
    }

    /// <summary>Waits out the stage title's fade and taps the stage into play.</summary>
    public void StartPlaying()
    {
        Assert.True(host.RunUntil(() => manager.state == GameManager.State.StageTitle), "the stage title never came");
        Tap();
        Assert.Equal(GameManager.State.Playing, manager.state);
    }

    /// <summary>The boss of the current stage dies; its marker asks for the next stage 5 s later.</summary>
    public void KillBoss() => Boss().SendMessage(Messages.OnDied);

    public Entity Boss() => CurrentStage.generatedStageList.Select(t => t.Find("Boss")).Single(b => b is not null)!;

    /// <summary>Kills the boss and waits until the next stage's title is up.</summary>
    public void ClearStage()
    {
        int before = manager.stageCounter;
        KillBoss();
        host.RunSeconds(ClearFlag.NextStageDelay + 0.1f);
        Assert.Equal(before + 1, manager.stageCounter);
    }

    /// <summary>What the aircraft's own hit points do at death: the message, then the entity switched off.</summary>
    public void LoseLife()
    {
        player.SendMessage(Messages.OnDied);
        player.entity.SetActive(false);
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
