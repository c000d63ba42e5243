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
            run.LoseLife();
            Assert.Equal(left, run.player.stock);
            run.host.RunSeconds(1.45f);
            Assert.False(run.player.entity.activeSelf);
            run.host.RunSeconds(0.1f);
            Assert.True(run.player.entity.activeSelf);
            Assert.Equal(new Vector3(0f, -10f, 0f), run.player.entity.position);
        }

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
        run.host.RunSeconds(1.6f);

        Assert.Equal(1f, run.manager.ScoreMultiplier);
    }

    [Theory]
    [InlineData(PlayerController.AircraftType.Type_A, false)]
    [InlineData(PlayerController.AircraftType.Type_D, false)]
    [InlineData(PlayerController.AircraftType.Unknown, true)]
    [InlineData(PlayerController.AircraftType.NoShot, true)]
    public void OnlyTheAircraftWithoutItemsSwitchTheRunsDropsOff(PlayerController.AircraftType type, bool noItem)
    {
        using var run = new RunFixture(aircraft: type);
        run.manager.noItem = !noItem;
        run.StartPlaying();
        run.host.Tick();

        Assert.Equal(noItem, run.manager.noItem);
    }
}
