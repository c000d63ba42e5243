/*
 * Hits aircraft directly through Damage on a combat bed and checks what follows: hit points,
 * score, the player's gauge, the marked target and the messages heard by the body's entity. Tables
 * of cases cover what a hit pays and how the Hard mode cap cuts repeated hits. The remaining tests
 * follow a hit from a part to its parent, hits on immune or dead bodies, the rewards and removal
 * at death, and the end of a run. Each test makes its own bed, so no score or multiplier carries
 * over.
 */
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Tests.Combat;

public class AircraftTests
{
    /// <summary>Counts what the body's own entity hears.</summary>
    private sealed class Ears : Behaviour
    {
        public int damaged, died;
        private void OnDamaged() => damaged++;
        private void OnDied() => died++;
    }

    /// <summary>
    /// One row of the table: the hit going in, then what is expected after it. ToString gives the
    /// name alone, so a test report shows the case and not all its fields.
    /// </summary>
    public sealed record Hit(string name, GameManager.GameMode mode, string tag, float hp, float hit, bool noPoint, bool damageParentToo,
        float hpAfter, float sp, long score, bool marked)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The gauge gains the hit, but no more than the hit points left: 8 against 5 pays 5. Score
    /// pays 10 for each full tenth of that amount, so 0.37 holds three tenths and pays 30, while
    /// 0.05 holds none.
    /// </summary>
    public static TheoryData<Hit> Hits => new()
    {
        // hp, hit, noPoint, damageParentToo => hp after, SP, score, marked on the HUD
        new("an overkill pays up to the hit points", GameManager.GameMode.Normal, TagNames.Enemy, 5f, 8f, false, true, -3f, 5f, 500, true),
        new("exactly zero kills", GameManager.GameMode.Normal, TagNames.Enemy, 5f, 5f, false, true, 0f, 5f, 500, true),
        new("every full tenth pays ten", GameManager.GameMode.Normal, TagNames.Enemy, 10f, 0.37f, false, true, 9.63f, 0.37f, 30, true),
        new("less than a tenth pays nothing", GameManager.GameMode.Normal, TagNames.Enemy, 10f, 0.05f, false, true, 9.95f, 0.05f, 0, true),
        new("a drain pays gauge but no score", GameManager.GameMode.Normal, TagNames.Enemy, 10f, 2f, true, true, 8f, 2f, 0, true),
        new("a passed-on hit pays nothing", GameManager.GameMode.Normal, TagNames.Enemy, 10f, 2f, false, false, 8f, 0f, 0, false),
        new("not an enemy", GameManager.GameMode.Normal, TagNames.Untagged, 10f, 2f, false, true, 8f, 0f, 0, false),
        new("Endless fills no gauge", GameManager.GameMode.Endless, TagNames.Enemy, 10f, 2f, false, true, 8f, 0f, 200, true),
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void AHitPaysScoreAndGaugeOnlyForEnemiesAndOnlyUpToTheirHitPoints(Hit c)
    {
        using var bed = new CombatBed(c.mode);
        Aircraft body = bed.Enemy(new Vector2(0f, 5f), c.hp);
        body.entity.tag = c.tag;
        Ears ears = body.entity.AddComponent<Ears>();

        body.Damage(c.hit, c.noPoint, c.damageParentToo);

        Assert.Equal(c.hpAfter, body.HP, 4);
        Assert.Equal(c.sp, bed.player.SPGauge, 4);
        Assert.Equal(c.score, bed.manager.Score);
        Assert.Equal(c.marked, bed.manager.lastTarget.Value == body);
        Assert.Equal(1, ears.damaged);
        // Reaching exactly zero counts as death, so the comparison is "at most zero", and the
        // death must be heard once.
        Assert.Equal(c.hpAfter <= 0f, !body.Alive);
        Assert.Equal(c.hpAfter <= 0f ? 1 : 0, ears.died);
    }

    /// <summary>
    /// The cap needs both Hard mode and the body's own flag; with either missing, the four hits
    /// take 30 each. The second hit finds only 30 recorded, not above 50, so it still lands in
    /// full.
    /// </summary>
    public static TheoryData<GameManager.GameMode, bool, float[]> CapCases => new()
    {
        // The third hit of a second finds 60 recorded, above a twentieth of 1000: it takes a tenth.
        { GameManager.GameMode.Hard, true, new[] { 30f, 30f, 3f, 3f } },
        { GameManager.GameMode.Hard, false, new[] { 30f, 30f, 30f, 30f } },
        { GameManager.GameMode.Normal, true, new[] { 30f, 30f, 30f, 30f } },
    };

    [Theory]
    [MemberData(nameof(CapCases))]
    public void OnHardAMarkedBodyTakesInFullTheHitThatCrossesATwentiethAndATenthOfLaterOnes(GameManager.GameMode mode, bool capped, float[] taken)
    {
        using var bed = new CombatBed(mode);
        Aircraft boss = bed.Enemy(new Vector2(0f, 5f), 1000f);
        boss.dpsCapOnHard = capped;

        foreach (float expected in taken)
        {
            float before = boss.HP;
            boss.Damage(30f, false, true);
            Assert.Equal(expected, before - boss.HP, 3);
        }
        // Score comes from the raw hits, whatever the cap took.
        Assert.Equal(4 * 3000, bed.manager.Score);

        // A second later the hits have aged out of the window: full hits again.
        bed.host.RunSeconds(1.1f);
        float beforeLater = boss.HP;
        boss.Damage(30f, false, true);
        Assert.Equal(30f, beforeLater - boss.HP, 3);
    }

    /// <summary>
    /// The part's resistance halves its own loss, 4 to 2, but the parent gets the raw 4 and drops
    /// to 96. The grandparent stays at 100, because a passed-on hit stops after one step. Score is
    /// 400 for the raw 4, paid once, and the part stays the marked target.
    /// </summary>
    [Fact]
    public void APartHandsItsRawHitToItsParentsWhichNeitherPayNorPassItOn()
    {
        using var bed = new CombatBed();
        Aircraft top = bed.Enemy(new Vector2(-4f, 5f), 100f, name: "top");
        Aircraft main = bed.Enemy(new Vector2(0f, 5f), 100f, name: "main");
        Aircraft part = bed.Enemy(new Vector2(4f, 5f), 10f, name: "part");
        main.parentAircrafts = new[] { top };
        part.parentAircrafts = new[] { main };
        part.DamageResistance = 0.5f;

        part.Damage(4f, false, true);

        Assert.Equal(8f, part.HP, 4);
        Assert.Equal(96f, main.HP, 4);
        Assert.Equal(100f, top.HP, 4);
        Assert.Equal(400, bed.manager.Score);
        Assert.Same(part, bed.manager.lastTarget.Value);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnImmuneOrDeadBodyTakesNothingButStillHearsOfTheHit(bool invisible, bool dead)
    {
        using var bed = new CombatBed();
        Aircraft body = bed.Enemy(new Vector2(0f, 5f), 10f);
        body.damageSound = new AudioClip("thud", new float[64], 1, 22050);
        Ears ears = body.entity.AddComponent<Ears>();
        body.IsInvisible = invisible;
        // Alive is cleared by hand with the hit points still at 10, so the test separates being
        // dead from having run out of them.
        body.Alive = !dead;
        // Sounds are compared with this count, as the bed may have played some already. The clip
        // set above gives the body something to play, so silence comes from the refused hit.
        int sounds = bed.soundEffects.oneShotCount;

        body.Damage(4f, false, true);

        Assert.Equal(10f, body.HP);
        Assert.Equal(0, bed.manager.Score);
        Assert.Equal(sounds, bed.soundEffects.oneShotCount);
        Assert.Equal(1, ears.damaged);
        Assert.Equal(0, ears.died);
        // Only bullets are kept off by the shield.
        body.IsInvisible = false;
        body.Alive = true;
        // Damage is called directly here, not by a bullet, so this shield leaves the hit at its
        // full 4: 10 becomes 6, and the sound plays.
        body.IsInvisibleToBullet = true;
        body.Damage(4f, false, true);
        Assert.Equal(6f, body.HP);
        Assert.Equal(sounds + 1, bed.soundEffects.oneShotCount);
    }

    [Theory]
    [InlineData(true, false, 150L)]
    [InlineData(false, false, 100L)]
    [InlineData(true, true, 150L)]
    public void DeathPaysItsScoreThenItsBonusAndRemovesTheBody(bool applyMultiplier, bool keep, long score)
    {
        using var bed = new CombatBed();
        Aircraft body = bed.Enemy(new Vector2(0f, 5f), 1f);
        body.score = 100;
        body.multiplierBonus = 0.5f;
        body.applyScoreMultiplier = applyMultiplier;
        body.dontDestroyOnDied = keep;
        body.explosionEffectPref = CombatBed.EffectTemplate("boom");
        Ears ears = body.entity.AddComponent<Ears>();
        bed.manager.ScoreMultiplier = 1.5f;

        // With noPoint set, the two hits pay no score, so whatever is scored later comes from the
        // death alone. The first leaves 0.5 hit points and must not kill.
        body.Damage(0.5f, true, true);
        Assert.Equal(0, bed.manager.Score);
        body.Damage(0.5f, true, true);
        bed.Tick();

        // The score is multiplied before the bonus is added: 100 * 1.5 = 150, and only then does
        // the multiplier go from 1.5 to 2. The other order would give 200.
        Assert.Equal(score, bed.manager.Score);
        Assert.Equal(2f, bed.manager.ScoreMultiplier, 4);
        Assert.Equal(1, ears.died);
        Assert.Equal(keep, !body.entity.IsDestroyed);
        // Looks at the active state only when the body is kept; it must then be switched off, not
        // destroyed.
        Assert.False(body.entity.activeSelf && keep);
        Assert.Single(bed.Live("boom"));
        bed.host.RunSeconds(2f);
        Assert.Empty(bed.Live("boom"));

        if (!keep) return;
        // Switched on again, the body is alive with full hit points: the player's revive relies on it.
        body.entity.SetActive(true);
        Assert.True(body.Alive);
        Assert.Equal(1f, body.HP);
    }

    [Fact]
    public void GameOverMakesTheAircraftInPlayDie()
    {
        using var bed = new CombatBed();
        Ears ears = bed.player.entity.AddComponent<Ears>();

        bed.manager.GameOver();

        Assert.Equal(1, ears.died);
        Assert.False(bed.player.entity.activeSelf);
        Assert.Equal(0, bed.player.stock);
        // The death's own call for the run's end, 1.2 s later, finds the run over.
        bed.host.RunSeconds(1.5f);
        Assert.Equal(GameManager.State.GameOver, bed.manager.state);
        // One defeat is saved, which shows that the later call did not count the same run twice.
        Assert.Equal(1, bed.manager.saveDataManager.GetData().defeatTimes);
    }
}
