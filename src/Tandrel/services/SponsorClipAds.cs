using Tandrel.Flow;

namespace Tandrel.Services;

/// <summary>
/// The desktop's rewarded-video service: a clip of our own, the sponsor card of <see cref="SponsorClipView"/>, shown
/// over the scene for <see cref="SponsorClip.Length"/> seconds of real time with a countdown and a skip control. It is
/// ready once initialised and while no clip is showing. The host calls <see cref="BetweenFrames"/> before each frame it
/// ticks: the clip's clock moves on there, and an ended clip is taken off and its result reported there, on the main
/// loop between two frames, as a platform's own notification would come. So a replay, which hands the recorded
/// result to the game at the start of the same frame, sees the run go on exactly as it went.
/// </summary>
public sealed class SponsorClipAds : IRewardedAdService
{
    private readonly SponsorClipArt art;
    private SponsorClip? clip;
    private SponsorClipView? view;
    private Action<AdResult>? finished;

    public SponsorClipAds(SponsorClipArt art) => this.art = art;

    public void Initialize(string gameId) => IsInitialized = true;
    public bool IsInitialized { get; private set; }
    public bool IsReady() => IsInitialized && clip is null;

    /// <summary>The clip showing now, or null.</summary>
    public SponsorClip? current => clip;
    public SponsorClipView? currentView => view;

    public void Show(string placement, Action<AdResult> finished)
    {
        if (clip is not null) throw new InvalidOperationException("a sponsor clip is already showing");
        this.finished = finished;
        clip = new SponsorClip();
        if (SceneManager.GetActiveScene() is not { } scene)
        {
            clip.Fail();
            return;
        }
        SponsorClip showing = clip;
        view = new SponsorClipView(scene, art, JingleVolume(), () => showing.Skip());
        view.Show(clip);
    }

    /// <summary>
    /// Moves the clip on by <paramref name="realSeconds"/> (0 while the window is in the background, which holds it)
    /// and reports a clip that has ended; returns the result reported, or null.
    /// </summary>
    public AdResult? BetweenFrames(float realSeconds)
    {
        if (clip is null) return null;
        if (view is not null && !view.alive) clip.Fail();
        clip.Advance(realSeconds);
        if (!clip.ended)
        {
            view!.Show(clip);
            return null;
        }
        AdResult result = clip.result!.Value;
        Action<AdResult> report = finished!;
        view?.Close();
        (clip, view, finished) = (null, null, null);
        report(result);
        return result;
    }

    /// <summary>The jingle plays at the music's level, which the options set.</summary>
    private static float JingleVolume() =>
        GameManager.FindGameManagerInWorld()?.audioManager?.audioSource_BGM?.volume ?? AudioManager.DesignedBGMVolume;
}
