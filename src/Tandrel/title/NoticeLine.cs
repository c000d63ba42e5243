using Tandrel.Services;

namespace Tandrel.Title;

/// <summary>
/// A line across the top of the screen that shows each notice the services left for the player, one at a time, for a
/// few seconds of real time; each is taken when shown, so it is shown once.
/// </summary>
public sealed class NoticeLine : Behaviour
{
    public const float ShowSeconds = 6f;

    /// <summary>The strip behind the text, shown only while a notice is up.</summary>
    public Entity strip = null!;
    public Text text = null!;
    private float left;

    protected override void Start() => strip.SetActive(false);

    protected override void Update()
    {
        if (left > 0f)
        {
            left -= Time.unscaledDeltaTime;
            if (left > 0f) return;
            strip.SetActive(false);
        }
        if (!GameRuntime.Current.Slot<ServiceNotices>().TryTake(out string? line)) return;
        text.text = line;
        strip.SetActive(true);
        left = ShowSeconds;
    }
}
