/*
 * Builds the sponsor card once as a tree of entities under one root, then redraws it from a
 * SponsorClip's clock. SponsorClipAds constructs the view, calls Show straight away and again
 * between frames while the clip runs, checks alive before moving the clock, and calls Close before
 * reporting the result. The constructor leaves many pieces at full strength or at the centre, so
 * the first Show must come before the card is seen. Show keeps no animation state of its own; it
 * remembers only the last numbers and line written, to leave unchanged texts alone.
 */
namespace Tandrel.Services;

/// <summary>
/// The sponsor clip on screen, over everything the scene shows: a card for the game's own makers on a field of
/// falling stars. The emblem fades in, the aircraft climbs up to it, the game's name and its makers follow, three
/// lines take turns below; the countdown to the reward turns in a ring at the top right, a bar fills along the
/// bottom, and the skip control wakes at the bottom right. It plays its jingle once. Every frame it is drawn from the
/// clip's clock alone (<see cref="Show"/>), so it runs on real time however the game's time is scaled.
/// </summary>
public sealed class SponsorClipView
{
    public const int CanvasOrder = 200;
    public const string SkipLabel = "Skip >";
    public const string Heading = "TANDREL";
    public const string Makers = "from the Tandrel developers";
    public const string Hint = "Watch to the end to fly on with one more life";
    public const string Sponsored = "SPONSORED";
    /// <summary>The lines that take turns under the card, each for an equal share of the clip after the card is up.</summary>
    public static readonly string[] Taglines = ["Every picture drawn by us", "Every note from our own synthesizer", "Thanks for flying with us!"];

    private const int StarCount = 28;
    /// <summary>
    /// Positions count from the middle of this canvas, so x runs from -540 to 540 and y from -960
    /// at the bottom to 960 at the top.
    /// </summary>
    private const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    private const float EmblemSize = 400f, ShipSize = 170f, RingSize = 170f;
    private const float EmblemY = 430f, HeadingY = 140f, MakersY = -10f, ShipHomeY = -230f, TaglineY = -460f, HintY = -610f;
    /// <summary>
    /// Seconds on the clip's clock, except LineFade, which is a duration, and ShipFlight, which is
    /// the length of a climb that starts at 0.2 and so lands at 1.4. The heading fades in from 0.9
    /// to 1.3, the makers from 1.3 to 1.7, and the first tagline starts at 1.8.
    /// </summary>
    private const float CardIn = 0.5f, ShipFlight = 1.2f, HeadingIn = 0.9f, MakersIn = 1.3f, TaglinesFrom = 1.8f, LineFade = 0.25f;

    private static readonly Color Night = new(0.01f, 0.015f, 0.05f, 1f);
    private static readonly Color Cyan = new(0.3f, 0.95f, 1f, 1f);
    private static readonly Color Magenta = new(1f, 0.35f, 0.85f, 1f);
    private static readonly Color Amber = new(1f, 0.8f, 0.3f, 1f);
    private static readonly Color Dim = new(0.7f, 0.8f, 0.95f, 0.75f);

    public readonly Entity root;
    public readonly Button skip;
    public readonly Text countdown;
    public readonly Text skipText;
    public readonly Text tagline;
    private readonly Scene scene;
    private readonly RectTransform[] stars = new RectTransform[StarCount];
    private readonly Image emblem, glow, ship, headingRule, makersRule;
    private readonly Text headingText, makersText;
    private readonly RectTransform shipRect, emblemRect, progressFill;
    private readonly AudioSource sound;
    /// <summary>
    /// The two second counts are never negative, so -1 makes the first Show write both texts. For
    /// the tagline -1 means no line yet, which matches the empty text it is built with.
    /// </summary>
    private int shownSeconds = -1, shownSkipSeconds = -1, shownTagline = -1;

    public SponsorClipView(Scene scene, SponsorClipArt art, float volume, Action onSkip)
    {
        this.scene = scene;
        root = scene.CreateEntity("Sponsor Clip");
        root.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        // The card takes every press, so nothing under it is worked while it plays.
        Image night = Box(root, "Night", Night, Vector2.zero, Vector2.zero);
        night.rectTransform!.Stretch();
        // Box turns raycasts off for what it makes, so the backdrop has to turn them on again.
        night.raycastTarget = true;

        for (int i = 0; i < StarCount; i++)
        {
            // Each property of a star takes its own salt, so width, length, tint, speed and place
            // do not vary together. Widths run from 4 to 8 and lengths from 10 to 80; Show gives
            // the positions, using salts 5 to 7.
            float width = 4f + 4f * Hash(i, 1);
            float length = 10f + 70f * Hash(i, 2);
            Image star = Box(root, "Star", new Color(0.6f + 0.4f * Hash(i, 3), 0.9f, 1f, 0.2f + 0.5f * Hash(i, 4)), new Vector2(width, length), Vector2.zero);
            stars[i] = star.rectTransform!;
        }

        glow = Picture(root, "Glow", art.glow, EmblemSize * 1.6f, new Vector2(0f, EmblemY), new Color(0.5f, 0.3f, 1f, 0f));
        emblem = Picture(root, "Emblem", art.emblem, EmblemSize, new Vector2(0f, EmblemY), Color.white);
        emblemRect = emblem.rectTransform!;
        headingText = Label(root, "Heading", Heading, 150, Cyan, new Vector2(0f, HeadingY), new Vector2(1000f, 180f));
        headingRule = Box(root, "Heading Rule", Cyan, new Vector2(620f, 6f), new Vector2(0f, HeadingY - 85f));
        makersText = Label(root, "Makers", Makers, 50, Color.white, new Vector2(0f, MakersY), new Vector2(1000f, 70f));
        makersRule = Box(root, "Makers Rule", Magenta, new Vector2(420f, 4f), new Vector2(0f, MakersY - 48f));
        ship = Picture(root, "Ship", art.ship, ShipSize, new Vector2(0f, ShipHomeY), Color.white);
        shipRect = ship.rectTransform!;
        tagline = Label(root, "Tagline", "", 56, Amber, new Vector2(0f, TaglineY), new Vector2(1000f, 80f));
        Label(root, "Hint", Hint, 40, Dim, new Vector2(0f, HintY), new Vector2(1000f, 60f));

        Text sponsored = Label(root, "Sponsored", Sponsored, 40, Dim, Vector2.zero, new Vector2(400f, 60f));
        // Pin replaces the anchors, the pivot and the position Label gave, so it must come after
        // it; the size stays.
        Pin(sponsored.rectTransform!, new Vector2(0f, 1f), new Vector2(50f, -60f), new Vector2(0f, 1f));
        sponsored.alignment = TextAnchor.MiddleLeft;

        Image ring = Picture(root, "Countdown Ring", art.ring, RingSize, Vector2.zero, Amber);
        Pin(ring.rectTransform!, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(1f, 1f));
        countdown = Label(ring.entity, "Countdown", "", 80, Amber, Vector2.zero, new Vector2(RingSize, RingSize));
        countdown.rectTransform!.Stretch();
        Text reward = Label(root, "Reward In", "reward in", 34, Dim, Vector2.zero, new Vector2(260f, 50f));
        Pin(reward.rectTransform!, new Vector2(1f, 1f), new Vector2(-125f, -220f), new Vector2(0.5f, 1f));

        Image track = Box(root, "Progress", new Color(0.1f, 0.12f, 0.2f, 0.8f), new Vector2(1000f, 14f), Vector2.zero);
        Pin(track.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(0.5f, 0f));
        Image fill = Box(track.entity, "Fill", Cyan, Vector2.zero, Vector2.zero);
        progressFill = fill.rectTransform!;
        // The fill is anchored to the track's left edge over its full height with its pivot on the
        // left, so Show widens it to the right by changing the width alone.
        progressFill.anchorMin = Vector2.zero;
        progressFill.anchorMax = new Vector2(0f, 1f);
        progressFill.pivot = new Vector2(0f, 0.5f);

        skip = SkipButton(root, onSkip, out skipText);

        sound = root.AddComponent<AudioSource>();
        sound.clip = art.jingle;
        sound.volume = volume;
        sound.Play();
    }

    /// <summary>False once the card has been taken off, or its scene is no longer the one shown.</summary>
    public bool alive => root.Exists() && root.activeInHierarchy && ReferenceEquals(SceneManager.GetActiveScene(), scene);

    /// <summary>Draws the card as it is at the clip's time; the keys go to the skip control once it wakes.</summary>
    public void Show(SponsorClip clip)
    {
        float t = clip.elapsed;
        for (int i = 0; i < StarCount; i++)
        {
            float speed = 120f + 520f * Hash(i, 5);
            // The fall wraps over 2020 units, 50 beyond each edge, so a star of up to 80 units
            // jumps back to the top out of sight. A star starting at 960 with speed 400 is at -240
            // after 3 seconds, which wraps to 1780 and lands at y = 770.
            float y = Repeat(CanvasHeight * Hash(i, 6) - speed * t, CanvasHeight + 100f) - CanvasHeight / 2f - 50f;
            stars[i].anchoredPosition = new Vector2(CanvasWidth * (Hash(i, 7) - 0.5f), y);
        }

        float card = Ease(t / CardIn);
        emblem.color = new Color(1f, 1f, 1f, card);
        // The emblem rises its last 60 units as it fades in: at 0.25 seconds card is 0.5, so it
        // stands at 400 on its way to 430.
        emblemRect.anchoredPosition = new Vector2(0f, EmblemY - 60f * (1f - card));
        glow.color = new Color(0.5f, 0.3f, 1f, card * (0.35f + 0.2f * MathF.Sin(t * 4f)));

        float flight = Ease((t - 0.2f) / ShipFlight);
        // Ease gives exactly 1 from the end of the flight on, so the comparison holds. The sine
        // starts from 0 at that moment, so the hover begins without a jump.
        float bob = flight >= 1f ? 12f * MathF.Sin((t - 0.2f - ShipFlight) * 3f) : 0f;
        // The climb starts at -1130, wholly below the bottom edge, and covers 900 units to end at
        // ShipHomeY, -230.
        shipRect.anchoredPosition = new Vector2(0f, -CanvasHeight / 2f - ShipSize + (CanvasHeight / 2f + ShipSize + ShipHomeY) * flight + bob);

        SetAlpha(headingText, Cyan, Ease((t - HeadingIn) / 0.4f));
        SetAlpha(headingRule, Cyan, Ease((t - HeadingIn) / 0.4f));
        SetAlpha(makersText, Color.white, Ease((t - MakersIn) / 0.4f));
        SetAlpha(makersRule, Magenta, Ease((t - MakersIn) / 0.4f));

        float share = (SponsorClip.Length - TaglinesFrom) / Taglines.Length;
        // Each line gets (6 - 1.8) / 3 = 1.4 seconds, so they change at about 3.2 and 4.6. The cap
        // keeps the index on the last line when the quotient reaches 3 at the very end of the
        // clip.
        int line = t < TaglinesFrom ? -1 : Math.Min(Taglines.Length - 1, (int)((t - TaglinesFrom) / share));
        if (line != shownTagline)
        {
            shownTagline = line;
            tagline.text = line < 0 ? "" : Taglines[line];
        }
        if (line >= 0)
        {
            float into = t - TaglinesFrom - line * share;
            // A line fades in over its first quarter second and out over its last, the smaller
            // value winning; the last line stays up. At 3.1 seconds the first line has 0.1 left,
            // so its alpha is Ease(0.4), about 0.35.
            float fade = Math.Min(Ease(into / LineFade), line == Taglines.Length - 1 ? 1f : Ease((share - into) / LineFade));
            SetAlpha(tagline, Amber, fade);
        }

        // 1000 is the width given to the track, so the two must change together.
        progressFill.sizeDelta = new Vector2(1000f * clip.progress, 0f);

        if (clip.secondsLeft != shownSeconds)
        {
            shownSeconds = clip.secondsLeft;
            countdown.text = shownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // The text goes from "Skip in 2" to "Skip in 1" at 0.5 seconds, and to SkipLabel at 1.5,
        // when the count reaches 0.
        if (clip.secondsToSkip != shownSkipSeconds)
        {
            shownSkipSeconds = clip.secondsToSkip;
            skipText.text = shownSkipSeconds > 0 ? "Skip in " + shownSkipSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : SkipLabel;
        }
        skip.interactable = clip.canSkip;
        // Checked at every call, so focus that moves elsewhere while the clip can be skipped comes
        // back to the control.
        if (clip.canSkip && scene.ui.focused != skip) scene.ui.Focus(skip);
    }

    /// <summary>Takes the card off at once (its jingle stops with it).</summary>
    public void Close()
    {
        // BetweenFrames also closes a view that is no longer alive, whose root may already have
        // gone with its scene.
        if (!root.Exists()) return;
        // Focus is released first so that the scene does not go on pointing at a button about to
        // be destroyed.
        if (scene.ui.focused == skip) scene.ui.Focus(null);
        root.SetActive(false);
        scene.Destroy(root);
    }

    private Button SkipButton(Entity parent, Action onSkip, out Text label)
    {
        Entity e = scene.CreateEntity("Skip", parent);
        RectTransform rect = e.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(330f, 120f);
        Pin(rect, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(1f, 0f));
        e.AddComponent<Image>().color = Magenta;
        Image glass = Box(e, "Glass", Magenta, Vector2.zero, Vector2.zero);
        glass.rectTransform!.Stretch();
        // Ten units less than the button each way leaves a magenta rim 5 wide around the glass.
        // The glass is the button's target graphic, so the state colours act on it and not on the
        // rim.
        glass.rectTransform!.sizeDelta = new Vector2(-10f, -10f);
        label = Label(e, "Label", "", 54, Color.white, Vector2.zero, Vector2.zero);
        label.rectTransform!.Stretch();
        Button b = e.AddComponent<Button>();
        b.targetGraphic = glass;
        b.isCancelButton = true;
        b.interactable = false;
        b.colors = new ColorBlock
        {
            normalColor = new Color(0.25f, 0.25f, 0.28f, 0.95f),
            highlightedColor = new Color(0.6f, 0.6f, 0.6f, 1f),
            pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f),
            disabledColor = new Color(0.06f, 0.06f, 0.08f, 0.8f),
        };
        // The press only marks the clip as skipped; the next BetweenFrames closes the card, so the
        // button is not torn down inside its own click.
        b.onClick.AddListener(onSkip);
        return b;
    }

    private Image Box(Entity parent, string name, Color color, Vector2 size, Vector2 position)
    {
        Entity e = scene.CreateEntity(name, parent);
        RectTransform rect = e.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        Image image = e.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private Image Picture(Entity parent, string name, Sprite? sprite, float size, Vector2 position, Color color)
    {
        Image image = Box(parent, name, color, new Vector2(size, size), position);
        image.sprite = sprite;
        image.preserveAspect = true;
        // Without its picture the card goes on without it rather than showing a plain square.
        if (sprite is null) image.entity.SetActive(false);
        return image;
    }

    private Text Label(Entity parent, string name, string text, int size, Color color, Vector2 position, Vector2 box)
    {
        Entity e = scene.CreateEntity(name, parent);
        RectTransform rect = e.AddComponent<RectTransform>();
        rect.sizeDelta = box;
        rect.anchoredPosition = position;
        Text t = e.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    private static void Pin(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        // Equal anchors tie the rectangle to one point of its parent, and the pivot says which
        // point of it is placed there. With both at (1, 1), an offset of (-40, -40) puts the top
        // right corner 40 units in from the parent's.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
    }

    /// <summary>
    /// The base colour is passed in rather than read back from the graphic, or the fades would
    /// multiply up from call to call.
    /// </summary>
    private static void SetAlpha(Graphic g, Color c, float alpha) => g.color = new Color(c.r, c.g, c.b, c.a * alpha);

    /// <summary>0 before, 1 after, a smooth step between.</summary>
    private static float Ease(float x)
    {
        // The clamp lets Show pass times before a piece's start or long after its end and get 0 or
        // 1.
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Floor, unlike the % operator, keeps the result from 0 up to length for a negative x too:
    /// -240 over 2020 gives 1780, where % would give -240.
    /// </summary>
    private static float Repeat(float x, float length) => x - MathF.Floor(x / length) * length;

    /// <summary>A fixed scatter for the stars, from their number alone: the card never draws on the game's dice.</summary>
    private static float Hash(int i, int salt)
    {
        // The products overflow int and have to wrap, so this relies on unchecked arithmetic; in a
        // checked context it would throw.
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // The low 24 bits fit a float exactly, so the result is at least 0 and always below 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
