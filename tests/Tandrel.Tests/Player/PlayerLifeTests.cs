/*
 * Drives game runs through RunFixture to check how losing lives, revival and the aircraft's set-up
 * play out over time. Each test builds its own run, acts on it, advances the host by seconds or
 * ticks, and then reads the player and the manager. Delays are pinned by one check shortly before
 * the moment and one shortly after it. The set-up test also plants SetUpProbe in the opening tip,
 * and the probe's readings come back through a slot of the runtime.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Services;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Player;

public class PlayerLifeTests
{
    [Fact]
    public void TwoDeathsReviveAfterAMomentAndTheThirdAsksTheManager()
    {
        using var run = new RunFixture();
        AdsManager.service = new ScriptedAds();
        run.StartPlaying();
        Assert.Equal(3, run.player.stock);

        foreach (int left in new[] { 2, 1 })
        {
            // The second wait adds to the first, so the revival must fall between 1.45 and 1.55
            // seconds after the loss.
            run.LoseLife();
            Assert.Equal(left, run.player.stock);
            run.host.RunSeconds(1.45f);
            Assert.False(run.player.entity.activeSelf);
            run.host.RunSeconds(0.1f);
            Assert.True(run.player.entity.activeSelf);
            Assert.Equal(new Vector3(0f, -10f, 0f), run.player.entity.position);
        }

        // At a stock of 1 a loss takes nothing off the count; the manager turns to AskContinue
        // between 1.15 and 1.25 seconds later.
        run.LoseLife();
        Assert.Equal(1, run.player.stock);
        run.host.RunSeconds(1.15f);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        run.host.RunSeconds(0.1f);
        Assert.Equal(GameManager.State.AskContinue, run.manager.state);
        Assert.False(run.player.entity.activeSelf);
    }

    [Fact]
    public void ARevivalResetsTheMultiplierAndSwitchesTheAttachedObjectsOff()
    {
        using var run = new RunFixture();
        Entity shield = run.scene.CreateEntity("Shield", run.player.entity);
        run.player.shieldObject = shield;
        run.StartPlaying();
        shield.SetActive(true);
        run.manager.ScoreMultiplier = 2.5f;

        run.LoseLife();
        Assert.False(shield.activeSelf);
        // The first test puts the revival before 1.55 seconds, so the multiplier is read after it.
        run.host.RunSeconds(1.6f);

        Assert.Equal(1f, run.manager.ScoreMultiplier);
    }

    /// <summary>What an enemy of the first tips would find when it sets itself up (and draws its item).</summary>
    private sealed class SetUpProbe : Behaviour
    {
        public sealed class Seen
        {
            public readonly List<(int stock, bool noItem)> list = new();
        }

        /// <summary>
        /// Adds one reading to the slot that the test later opens by the same type, so the test
        /// needs no reference to the probe.
        /// </summary>
        protected override void Start()
        {
            GameManager manager = GameManager.FindGameManagerInWorld()!;
            GameRuntime.Current.Slot<Seen>().list.Add((manager.player.stock, manager.noItem));
        }
    }

    [Theory]
    [InlineData(GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 3, false)]
    [InlineData(GameManager.GameMode.Normal, PlayerController.AircraftType.Type_D, 3, false)]
    [InlineData(GameManager.GameMode.Hard, PlayerController.AircraftType.Unknown, 3, true)]
    [InlineData(GameManager.GameMode.Normal, PlayerController.AircraftType.NoShot, 3, true)]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.NoShot, 1, false)]
    public void TheAircraftIsSetUpBeforeTheFirstFrameAndBeforeTheFirstTipsSetThemselvesUp(
        GameManager.GameMode mode, PlayerController.AircraftType type, int stock, bool noItem)
    {
        // The template must be ready before the fixture, whose constructor already takes the run
        // to the stage title.
        var opening = new Template($"{mode} {type} opening");
        opening.root.AddComponent<SetUpProbe>();
        using var run = new RunFixture(mode, aircraft: type, stage: (set, n) =>
        {
            StageSettings s = RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3);
            s.emptyStageTip = opening;
            return s;
        });

        Assert.Equal(GameManager.State.StageTitle, run.manager.state);
        Assert.False(run.player.entity.activeSelf);
        Assert.Equal(stock, run.player.stock);
        Assert.Equal(noItem, run.manager.noItem);
        List<(int, bool)> seen = run.host.runtime.Slot<SetUpProbe.Seen>().list;
        // Assert.All passes on an empty list, so this proves that a probe did start.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal((stock, noItem), s));

        // The tap only brings the aircraft in: its set-up is not done again.
        run.manager.noItem = !noItem;
        // With noItem flipped, a second set-up would put the old value back and fail the last
        // check; the stock alone would not show it.
        run.StartPlaying();
        run.host.Tick();
        Assert.Equal(stock, run.player.stock);
        Assert.Equal(!noItem, run.manager.noItem);
    }
}
