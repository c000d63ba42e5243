/*
 * Checks how the effect channel holds back a repeated sound, by counting its one-shots while clips
 * are requested within one frame or at a steady interval. CombatBed supplies the guns, the manager
 * and the frame step. The clips are short silent buffers, since only oneShotCount is read. The
 * holding back goes by clip, so another clip in the same frame is still heard.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Tests.Combat;

namespace Tandrel.Tests.Services;

/// <summary>The sound-effect channel: a clip asked for again and again within a few frames sounds once.</summary>
public class EffectChannelTests
{
    [Fact]
    public void TwentyFourMountsFiringInOneFrameSoundAsOneShotAndAnotherClipStillPlays()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(8f, -15f));
        var bang = new AudioClip("bang", new float[64], 1, 22050);
        var thud = new AudioClip("thud", new float[64], 1, 22050);
        Template bullet = CombatBed.BulletTemplate();
        var mounts = new List<Shooter>();
        for (int i = 0; i < 24; i++)
        {
            Shooter gun = bed.Mount(new Vector2(-8f + i * 0.7f, 10f), bullet, rotation: 180f, targetTag: TagNames.Player);
            gun.shotSound = bang;
            gun.cycle = 1f;
            mounts.Add(gun);
        }
        Aircraft enemy = bed.Enemy(new Vector2(0f, 5f), 100f);
        enemy.damageSound = thud;
        // Taken before the first shot, so sounds made while setting up drop out of the difference.
        int sounds = bed.soundEffects.oneShotCount;

        foreach (Shooter gun in mounts) gun.Shot();
        enemy.Damage(1f, false, true);

        Assert.Equal(24, mounts.Sum(m => m.shotBullets.Count));
        // All 24 requests for bang sound once, and thud sounds once beside it: 1 + 1 = 2.
        Assert.Equal(2, bed.soundEffects.oneShotCount - sounds);
    }

    /// <summary>
    /// A clip sounds again once at least 3 frames have passed since it last did. Asked for every 2
    /// frames, it is heard at 0, dropped at 2, heard at 4, dropped at 6, heard at 8 and dropped at
    /// 10.
    /// </summary>
    [Theory]
    // asked for every n frames for 12 frames => frames it sounds in
    [InlineData(1, new[] { 0, 3, 6, 9 })]
    [InlineData(2, new[] { 0, 4, 8 })]
    // A machine gun's twenty a second: every one.
    [InlineData(3, new[] { 0, 3, 6, 9 })]
    [InlineData(5, new[] { 0, 5, 10 })]
    public void AClipAskedForAgainWithinAFewFramesSoundsOnceAndThenAgain(int every, int[] heard)
    {
        using var bed = new CombatBed();
        var tick = new AudioClip("tick", new float[64], 1, 22050);
        var sounded = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            int before = bed.soundEffects.oneShotCount;
            if (frame % every == 0) bed.manager.audioManager.PlaySE(tick);
            if (bed.soundEffects.oneShotCount > before) sounded.Add(frame);
            bed.Tick();
        }
        Assert.Equal(heard, sounded);
    }
}
