namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>Each parallel pair sits this much further out than the one before.</summary>
    public const float ParallelOptionSpacing = 2.5f;
    /// <summary>Trailing options line up along the flight path this far apart.</summary>
    public const float TrailingOptionSpacing = 6f;
    /// <summary>A replaced sentry gun's component goes this long after its sparks.</summary>
    public const float ReplacedSentryGunLifetime = 0.5f;

    /// <summary>Makes an option from <paramref name="template"/> at the aircraft and gives it its place in the line.</summary>
    public void InstantiateOption(Template template)
    {
        Option option = Instantiate(template, entity.position, 0f).GetComponent<Option>()
            ?? throw new InvalidOperationException($"the option template \"{template.name}\" has no Option on its root");
        if (option.optionType == Option.OptionType.MoveInParallel)
        {
            parallelOptions.Add(option);
            int n = parallelOptions.Count;
            // Left first, then right, each pair one spacing further out: -2.5, +2.5, -5, +5, ...
            float offset = MathF.Ceiling(n * 0.5f) * ParallelOptionSpacing;
            option.SetInterval(n % 2 == 1 ? -offset : offset);
            return;
        }
        options.Add(option);
        option.SetInterval(TrailingOptionSpacing * options.Count);
        if (options.Count >= 2) option.SetPositions(options[0].GetPositionData(), options[0].intervalCounter);
    }

    /// <summary>Hides every option; the stage start does this, and the revival brings them back.</summary>
    public void DisableAllOptions()
    {
        for (int i = 0; i < options.Count; i++) options[i].entity.SetActive(false);
        for (int i = 0; i < parallelOptions.Count; i++) parallelOptions[i].entity.SetActive(false);
    }

    /// <summary>Every option sparks and goes off; it stays listed and comes back at the revival.</summary>
    public void KillAllOptions()
    {
        for (int i = 0; i < options.Count; i++) options[i].Die();
        for (int i = 0; i < parallelOptions.Count; i++) parallelOptions[i].Die();
    }

    /// <summary>
    /// Takes the sentry gun's working part away at once: its entity stays, still and silent, until its own
    /// scheduled removal.
    /// </summary>
    public void DestroyAllSentryGuns()
    {
        for (int i = 0; i < sentryGuns.Count; i++)
            if (sentryGuns[i].TryGet(out Option? gun)) Destroy(gun);
        sentryGuns.Clear();
    }
}
