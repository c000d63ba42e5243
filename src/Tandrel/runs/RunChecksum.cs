namespace Tandrel.Runs;

/// <summary>
/// The state of a run that decides how it goes on, as five 64-bit hashes: the player's aircraft, the enemies,
/// the bullets in flight, the run's own numbers (frame, state, score, multiplier) and its two dice. Kept in parts so
/// that a run that drifts from its recording says which of them went first.
/// </summary>
public readonly record struct RunChecksum(ulong player, ulong enemies, ulong bullets, ulong run, ulong dice)
{
    public ulong value => Hash64.Mix(Hash64.Mix(Hash64.Mix(Hash64.Mix(Hash64.Mix(Hash64.Start, player), enemies), bullets), run), dice);

    /// <summary>The parts that differ from <paramref name="other"/>, in words.</summary>
    public string Differences(RunChecksum other)
    {
        var parts = new List<string>();
        if (player != other.player) parts.Add("the player's aircraft");
        if (enemies != other.enemies) parts.Add("the enemies");
        if (bullets != other.bullets) parts.Add("the bullets in flight");
        if (run != other.run) parts.Add("the run's frame, state, score or multiplier");
        if (dice != other.dice) parts.Add("the dice");
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    public override string ToString() => $"{value:x16}";
}
