using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Enemies;

/// <summary>
/// The last boss: it fights in three waves that follow its hit points, each with its own gun group, and falls silent for
/// two seconds between them (it can still be hurt then). It either bobs as the other bosses do or flies a figure-eight
/// around where its entry stopped. The aircraft that takes no power-ups faces it with 750 hit points, and it leaves its
/// reward item only in Endless.
/// </summary>
public sealed class FinalBossController : BossController
{
    public enum MoveType
    {
        Type_1 = 0,
        Type_2 = 1,
    }

    public enum State
    {
        None = 0,
        FirstWave = 1,
        SecondWave = 2,
        ThirdWave = 3,
    }

    /// <summary>The silence between two waves, seconds.</summary>
    public const float WavePause = 2f;
    public const float UnknownAircraftFinalHP = 750f;
    /// <summary>The figure-eight's half width and half height around the stopping point.</summary>
    public const float FigureEightHalfWidth = 2f;
    public const float FigureEightHalfHeight = 1f;

    public MoveType moveType;
    public Shooter[] shooters_first = [];
    public Shooter[] shooters_second = [];
    public Shooter[] shooters_third = [];
    [RuntimeState] public State state;
    /// <summary>Where the entry stopped, in world space; the figure-eight runs around it.</summary>
    [RuntimeState] public Vector2 defPosition;

    protected override int GroupCount => 3;

    protected override Shooter[] Group(int index) => index switch
    {
        0 => shooters_first,
        1 => shooters_second,
        _ => shooters_third,
    };

    protected override float UnknownHitPoints => UnknownAircraftFinalHP;

    protected override bool LeavesItem => GameManager.gameMode == GameManager.GameMode.Endless;

    protected override void Stopped() => defPosition = entity.position;

    protected override void BeginFight() => state = State.FirstWave;

    protected override void Fire()
    {
        float hp = aircraft?.HP ?? float.PositiveInfinity, maxHP = aircraft?.maxHP ?? 0f;
        switch (state)
        {
            case State.FirstWave:
                if (hp < maxHP / 3f * 2f) StartCoroutine(ChangeState(State.SecondWave, WavePause));
                else ShotShooters(shooters_first);
                break;
            case State.SecondWave:
                if (hp < maxHP / 3f) StartCoroutine(ChangeState(State.ThirdWave, WavePause));
                else ShotShooters(shooters_second);
                break;
            case State.ThirdWave:
                ShotShooters(shooters_third);
                break;
        }
    }

    protected override void Fly()
    {
        if (moveType == MoveType.Type_1)
        {
            base.Fly();
            return;
        }
        Vector2 loop = new(FigureEightHalfWidth * MathF.Sin(counter1), FigureEightHalfHeight * MathF.Sin(2f * counter1));
        rb2d?.MovePosition(defPosition + loop);
    }

    /// <summary>Silent at once, then <paramref name="newState"/> after <paramref name="delay"/> seconds.</summary>
    public IEnumerator ChangeState(State newState, float delay)
    {
        state = State.None;
        yield return new WaitForSeconds(delay);
        state = newState;
    }
}
