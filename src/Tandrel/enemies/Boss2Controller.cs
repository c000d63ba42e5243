using System.Collections;
using Tandrel.Combat;

namespace Tandrel.Enemies;

/// <summary>
/// The second stage's boss: its state cycle alternates five seconds of scatter fire and five of its cannons (the middle
/// one, then the side ones), and between them it is silent for two and a half seconds.
/// </summary>
public sealed class Boss2Controller : BossController
{
    public enum State
    {
        None = 0,
        ShotScatterBullet = 1,
        ShotCannons = 2,
    }

    /// <summary>Seconds each firing state lasts; the silence after it lasts <see cref="PauseShare"/> of that.</summary>
    public const float StateCycle = 5f;
    public const float PauseShare = 0.5f;

    public Shooter[] shooters_scatter = [];
    public Shooter[] shooters_middleCannon = [];
    public Shooter[] shooters_sideCannon = [];
    /// <summary>The firing state the cycle opens with; the other follows after the first silence.</summary>
    [OneOf(nameof(State.ShotScatterBullet), nameof(State.ShotCannons))]
    public State openingState = State.ShotScatterBullet;
    [RuntimeState] public State state;

    protected override int GroupCount => 3;

    protected override Shooter[] Group(int index) => index switch
    {
        0 => shooters_middleCannon,
        1 => shooters_sideCannon,
        _ => shooters_scatter,
    };

    // By name, so that the escape can stop it by name.
    protected override void BeginFight() => StartCoroutine(nameof(ChangeState), StateCycle);

    protected override void EndFight() => StopCoroutine(nameof(ChangeState));

    protected override void Fire()
    {
        switch (state)
        {
            case State.ShotScatterBullet:
                ShotShooters(shooters_scatter);
                break;
            case State.ShotCannons:
                ShotShooters(shooters_middleCannon);
                ShotShooters(shooters_sideCannon);
                break;
        }
    }

    /// <summary>Fires one state for <paramref name="cycle"/> seconds, is silent half of that, fires the other, and round again.</summary>
    public IEnumerator ChangeState(float cycle)
    {
        state = openingState == State.ShotCannons ? State.ShotCannons : State.ShotScatterBullet;
        var firing = new WaitForSeconds(cycle);
        var pause = new WaitForSeconds(cycle * PauseShare);
        while (true)
        {
            yield return firing;
            if (state == State.None) continue;
            State fired = state;
            state = State.None;
            yield return pause;
            state = fired == State.ShotScatterBullet ? State.ShotCannons : State.ShotScatterBullet;
        }
    }
}
