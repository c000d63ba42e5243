using Tandrel.Combat;

namespace Tandrel.Enemies;

/// <summary>
/// The third stage's boss: its normal guns fire from the first frame of the fight, and once it is below half its hit
/// points its berserk guns join in on every second frame, the state flipping between berserk and normal each frame.
/// </summary>
public sealed class Boss3Controller : BossController
{
    public enum State
    {
        None = 0,
        Normal = 1,
        Berserk = 2,
    }

    /// <summary>Below this share of its hit points (strictly) the boss goes berserk.</summary>
    public const float BerserkShare = 0.5f;

    public Shooter[] shooters_normal = [];
    public Shooter[] shooters_berserk = [];
    [RuntimeState] public State state;

    protected override int GroupCount => 2;

    protected override Shooter[] Group(int index) => index == 0 ? shooters_normal : shooters_berserk;

    // The state stays None until the first frame of the fight decides it.
    protected override void BeginFight() { }

    protected override void Fire()
    {
        bool wounded = aircraft is not null && aircraft.HP < aircraft.maxHP * BerserkShare;
        if (wounded && state == State.Normal)
        {
            state = State.Berserk;
            ShotShooters(shooters_normal);
            ShotShooters(shooters_berserk);
        }
        else
        {
            state = State.Normal;
            ShotShooters(shooters_normal);
        }
    }
}
