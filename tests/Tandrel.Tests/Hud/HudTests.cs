/*
 * Sets values on a run built by RunFixture, ticks the host, and reads what the UIManager then
 * shows. The tick matters, because the display follows the run's values when a frame passes and
 * not at the moment they are set. The special weapon's label is also tested without a run, through
 * the static method that writes it. The warning is sampled frame by frame, since its timing is
 * what counts.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Player;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Hud;

/// <summary>The heads-up display of a run as the main scene builds it: its labels, the gauge and the enemy's bar.</summary>
public class HudTests
{
    [Fact]
    public void TheLabelsShowTheRunAsItStands()
    {
        using var run = new RunFixture(seed: 42);
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;

        run.manager.Score = 1234567;
        // The label keeps one decimal. As a float, 1.35 lies slightly above 1.35, so it rounds up
        // to 1.4.
        run.manager.ScoreMultiplier = 1.35f;
        // The label shows the lives left in reserve, one fewer than the stock: 3 reads as 2, and
        // the last life reads as 0.
        run.player.stock = 3;
        run.host.Tick();
        Assert.Equal("Score 1234567", ui.scoreText.text);
        Assert.Equal("x1.4", ui.multiplierText.text);
        Assert.Equal("Stock 2", ui.stockText.text);
        Assert.Equal("Seed 42", ui.seedText.text);
        Assert.Equal("Bomb 3 /3", ui.spText.text);

        run.player.stock = 1;
        run.manager.ScoreMultiplier = 1f;
        run.host.Tick();
        Assert.Equal("Stock 0", ui.stockText.text);
        Assert.Equal("x1.0", ui.multiplierText.text);
    }

    /// <summary>
    /// The label has its own short names, such as "H.Laser" and "Turret", so it can't be made from
    /// the enum names. None shows no charges at all.
    /// </summary>
    [Theory]
    [InlineData(PlayerController.SpecialWeaponType.None, 0, 0, "None")]
    [InlineData(PlayerController.SpecialWeaponType.Bomb, 2, 3, "Bomb 2 /3")]
    [InlineData(PlayerController.SpecialWeaponType.HomingLaser, 1, 1, "H.Laser 1 /1")]
    [InlineData(PlayerController.SpecialWeaponType.SentryGun, 0, 2, "Turret 0 /2")]
    [InlineData(PlayerController.SpecialWeaponType.Blade, 3, 3, "Blade 3 /3")]
    [InlineData(PlayerController.SpecialWeaponType.Shield, 1, 2, "Shield 1 /2")]
    public void TheSpecialWeaponLabelNamesTheWeaponAndItsCharges(PlayerController.SpecialWeaponType weapon, int sp, int stock, string label)
    {
        // Written over a longer label, so characters left from before would show.
        var text = new Text { text = "H.Laser 10 /10" };
        UIManager.WriteSpecialWeaponLabel(text, weapon, sp, stock);
        Assert.Equal(label, text.text);
    }

    [Fact]
    public void AnEndlessRunShowsNoSeed()
    {
        using var run = new RunFixture(GameManager.GameMode.Endless, seed: 42);
        run.host.Tick();
        // The seed is given to the fixture, so the empty label comes from the mode and not from a
        // missing seed.
        Assert.Equal("", run.manager.uiManager.seedText.text);
    }

    [Fact]
    public void AnAircraftWithoutASpecialWeaponShowsNoneAndAFullOpaqueGauge()
    {
        using var run = new RunFixture(aircraft: PlayerController.AircraftType.Unknown);
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;

        Assert.Equal("None", ui.spText.text);
        // With nothing to charge, the bar is full, with its value at its maximum, instead of
        // standing empty.
        Assert.Equal(ui.spBar.maxValue, ui.spBar.value);
        Assert.Equal(run.player.spGaugeValue, ui.spBar.maxValue);
        Assert.Equal(1f, Fill(ui).color.a);
    }

    [Fact]
    public void AGaugeStillChargingShowsItsChargeFaintly()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        Assert.Equal(1f, Fill(ui).color.a);

        // One charge short of the stock is what makes the gauge count as charging; with full
        // charges the fill stays opaque, as checked above.
        run.player.SP = run.player.spStock - 1;
        run.player.SPGauge = run.player.spGaugeValue / 4f;
        run.host.Tick();

        Assert.Equal(run.player.SPGauge, ui.spBar.value, 3);
        Assert.Equal(UIManager.ChargingFillAlpha, Fill(ui).color.a);
    }

    [Fact]
    public void TheEnemyBarIsEmptyUntilAnEnemyIsHurtThenShowsItsHitPoints()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        Assert.Equal(0f, ui.hpBar.value);

        Aircraft enemy = run.scene.CreateEntity("Enemy").AddComponent<Aircraft>();
        enemy.maxHP = 80f;
        run.host.Tick();
        enemy.HP = 30f;
        // The bar follows lastTarget, which the test sets by hand in place of a hit.
        run.manager.lastTarget = enemy;
        run.host.Tick();
        Assert.Equal(80f, ui.hpBar.maxValue);
        Assert.Equal(30f, ui.hpBar.value);

        // The manager's lastTarget is not cleared here, so the display itself has to cope with a
        // target that has been destroyed.
        run.scene.Destroy(enemy.entity);
        run.host.Tick(2);
        Assert.Equal(0f, ui.hpBar.value);
    }

    [Fact]
    public void ThePickedUpItemsLineUpInTheRow()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        var sprite = new Sprite("item", new Vector2(1f, 1f));

        run.manager.AddItemList(3, sprite);
        run.manager.AddItemList(5, sprite);
        run.host.Tick();

        Entity row = run.manager.uiManager.itemListContents;
        Assert.Equal(2, row.childCount);
        Assert.Same(sprite, row.GetChild(1).GetComponent<Image>()!.sprite);
        Rect first = row.GetChild(0).GetComponent<RectTransform>()!.GetCanvasRect();
        Rect second = row.GetChild(1).GetComponent<RectTransform>()!.GetCanvasRect();
        // Icons may touch but not overlap, hence "at least" and not "greater than".
        Assert.True(second.xMin >= first.xMax, "the second icon overlaps the first");
    }

    [Fact]
    public void TheWarningFlashesTwiceInAndOutThenStaysHidden()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        Assert.Equal(0f, ui.warningText.color.a);

        Coroutine flash = ui.StartCoroutine(ui.Warning());
        var alphas = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            run.host.Tick();
            // Index 0 holds the alpha after the first tick, so alphas[10] is taken after 11
            // frames: 11 of 21 is about 0.52, which rounds to 0.5.
            alphas.Add(ui.warningText.color.a);
        }

        // 0.35 s a fade at 60 frames a second: lit at 21 and 63 frames, dark at 42 and 84.
        Assert.Equal(0.5f, alphas[10], 1);
        // Rounding to one decimal absorbs a frame more or less, since one frame changes the alpha
        // by only about 0.05.
        Assert.Equal(1f, alphas[21], 1);
        Assert.Equal(0f, alphas[42], 1);
        Assert.Equal(1f, alphas[63], 1);
        // Compared exactly, because the text must end fully hidden and not just nearly so.
        Assert.Equal(0f, alphas[85]);
        Assert.True(flash.IsDone);
        // Alpha is put back to 1 for the comparison, so this checks that the flashing left the
        // other channels white.
        Assert.Equal(Color.white, ui.warningText.color with { a = 1f });
    }

    private static Image Fill(UIManager ui) => ui.spBar.fillRect!.GetComponent<Image>()!;
}
