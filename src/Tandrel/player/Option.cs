using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// A small gun that goes with the player's aircraft: it trails the aircraft along its flight path, holds a sideways
/// offset from it, or stands as a turret that aims by itself. Option items make them; the sentry gun is one too.
/// </summary>
public sealed class Option : Behaviour
{
    public enum OptionType
    {
        /// <summary>Follows the flight path; fires when the player fires.</summary>
        ShotWithPlayer = 0,
        /// <summary>Follows the flight path; fires by itself at an enemy in view.</summary>
        SentryGun_Mobile = 1,
        /// <summary>Holds a sideways offset; fires when the player fires.</summary>
        MoveInParallel = 2,
        /// <summary>Stays where it was put; fires by itself at an enemy in view.</summary>
        SentryGun_Static = 3,
    }

    public const float SparkEffectLifetime = 3f;

    public OptionType optionType;
    public Shooter[] shooters = [];
    /// <summary>The mounts take the player's status and aim with the player's lock-on.</summary>
    public bool takeOverPlayerStatus;
    public Template? sparkEffectPrefab;
    public AudioClip? sparkSound;

    /// <summary>Trailing kinds: the length of flight path kept between the aircraft and the option; parallel: its sideways offset.</summary>
    [RuntimeState] public float interval;
    /// <summary>Flight path recorded since the option's last trail point.</summary>
    [RuntimeState] public float intervalCounter;
    [RuntimeState] public Vector2 beforePlayerPosition;
    /// <summary>Where the option rests: its last trail point.</summary>
    [RuntimeState] public Vector2 beforePosition;
    /// <summary>The recorded positions of the aircraft, oldest first.</summary>
    [RuntimeState] public readonly List<Vector2> playerPositions = new();

    private GameManager? gameManager;
    private PlayerController? player;

    /// <summary>Fires each of its mounts, in order.</summary>
    public void Shot()
    {
        for (int i = 0; i < shooters.Length; i++) shooters[i].Shot();
    }

    /// <summary>Sparks, its sound, and the option's entity off; also the sentry gun's delayed call "Die".</summary>
    public void Die()
    {
        if (sparkEffectPrefab is not null)
            Destroy(Instantiate(sparkEffectPrefab, entity.position, 0f), SparkEffectLifetime);
        gameManager ??= GameManager.FindGameManagerInWorld();
        gameManager?.audioManager.audioSource_SE.PlayOneShot(sparkSound);
        entity.SetActive(false);
    }

    /// <summary>Starts resting where the aircraft is now, with an empty trail.</summary>
    public void ResetPosition()
    {
        playerPositions.Clear();
        intervalCounter = 0f;
        gameManager ??= GameManager.FindGameManagerInWorld();
        player ??= gameManager?.player;
        Vector2 at = player is not null ? (Vector2)player.entity.position : (Vector2)entity.position;
        beforePlayerPosition = at;
        beforePosition = at;
    }

    public void SetInterval(float value) => interval = value;

    /// <summary>The trail becomes a copy of <paramref name="positions"/>, with <paramref name="distance"/> of path recorded since its last point.</summary>
    public void SetPositions(Vector2[] positions, float distance)
    {
        playerPositions.Clear();
        playerPositions.AddRange(positions);
        intervalCounter = distance;
    }

    public Vector2[] GetPositionData() => playerPositions.ToArray();

    public float GetPDDistance() => intervalCounter;

    /// <summary>The length of the recorded trail.</summary>
    public float GetTrailLength()
    {
        float length = 0f;
        for (int i = 1; i < playerPositions.Count; i++) length += Vector2.Distance(playerPositions[i - 1], playerPositions[i]);
        return length;
    }
}
