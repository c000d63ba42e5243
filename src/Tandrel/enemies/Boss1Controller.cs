using System.Collections;
using Tandrel.Combat;

namespace Tandrel.Enemies;

/// <summary>
/// The first stage's boss: its scatter guns fire all through the fight, while its state cycle alternates five seconds
/// of guided bullets and five of aimed ones, with two and a half seconds of the scatter alone between them.
/// </summary>
public sealed class Boss1Controller : BossController
{
    public enum State
    {
        None = 0,
        ShotGuidedBullet = 1,
        ShotAimingBullet = 2,
    }

    /// <summary>Seconds each firing state lasts; the pause after it lasts <see cref="PauseShare"/> of that.</summary>
    public const float StateCycle = 5f;
    public const float PauseShare = 0.5f;

    public Shooter[] shooters_scatter = [];
    public Shooter[] shooters_guided = [];
    public Shooter[] shooters_aiming = [];
    /// <summary>The firing state the cycle opens with; the other follows after the first pause.</summary>
    [OneOf(nameof(State.ShotGuidedBullet), nameof(State.ShotAimingBullet))]
    public State openingState = State.ShotGuidedBullet;
    [RuntimeState] public State state;

    protected override int GroupCount => 3;

    protected override Shooter[] Group(int index) => index switch
    {
        0 => shooters_aiming,
        1 => shooters_guided,
        _ => shooters_scatter,
    };

    // By name, so that the escape can stop it by name.
    protected override void BeginFight() => StartCoroutine(nameof(ChangeState), StateCycle);

    protected override void EndFight() => StopCoroutine(nameof(ChangeState));

    protected override void Fire()
    {
        ShotShooters(shooters_scatter);
        switch (state)
        {
            case State.ShotGuidedBullet:
                ShotShooters(shooters_guided);
                break;
            case State.ShotAimingBullet:
                ShotShooters(shooters_aiming);
                break;
        }
    }

    /// <summary>Fires one state for <paramref name="cycle"/> seconds, pauses half of that, fires the other, and round again.</summary>
    public IEnumerator ChangeState(float cycle)
    {
        state = openingState == State.ShotAimingBullet ? State.ShotAimingBullet : State.ShotGuidedBullet;
        var firing = new WaitForSeconds(cycle);
        var pause = new WaitForSeconds(cycle * PauseShare);
        while (true)
        {
            yield return firing;
            if (state == State.None) continue;
            State fired = state;
            state = State.None;
            yield return pause;
            state = fired == State.ShotGuidedBullet ? State.ShotAimingBullet : State.ShotGuidedBullet;
        }
    }
}
