namespace Tandrel.Services;

/// <summary>The pictures and the jingle the sponsor clip is made of, taken from the game's content; any may be missing.</summary>
public sealed class SponsorClipArt
{
    public const string EmblemPicture = "sponsor/emblem";
    public const string ShipPicture = "player/type_a";
    public const string RingPicture = "effects/ring";
    public const string GlowPicture = "effects/flash";
    public const string Jingle = "music/sponsor";

    public Sprite? emblem, ship, ring, glow;
    public AudioClip? jingle;

    public static SponsorClipArt From(ArtCatalogue art, ISoundBank sounds) => new()
    {
        emblem = art.TryGet(EmblemPicture, out Sprite e) ? e : null,
        ship = art.TryGet(ShipPicture, out Sprite s) ? s : null,
        ring = art.TryGet(RingPicture, out Sprite r) ? r : null,
        glow = art.TryGet(GlowPicture, out Sprite g) ? g : null,
        jingle = sounds.Has(Jingle) ? sounds.Get(Jingle) : null,
    };
}
