/*
 * Creates the menu's building blocks as child entities of a given parent. Rect places a child by
 * its upper-left corner and Fill stretches one over its parent; the other methods start from these
 * and add images, text or a control, so a button is a rectangle with a face, an Outline and a
 * filled caption. Edges, labels and pictures switch raycastTarget off, which leaves the pointer to
 * the control they decorate. Nothing is remembered between calls: callers keep the returned
 * component if they need it later.
 */
namespace Tandrel.Scenes;

/// <summary>
/// The title's look: neon outlines and light text on dark glass, laid out on the 1080 × 1920 canvas by each
/// widget's upper-left corner (top measured downwards), as a designer would place them.
/// </summary>
internal static class TitleWidgets
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;
    /// <summary>
    /// Thickness used when a caller of Outline names none, as for buttons, sliders and the seed
    /// field; panels pass a thinner 2.
    /// </summary>
    public const float Border = 4f;

    public static readonly Color Ink = new(0.86f, 0.97f, 1f);
    public static readonly Color Dim = new(0.55f, 0.68f, 0.8f);
    public static readonly Color Neon = new(0.22f, 0.95f, 1f);
    public static readonly Color Magenta = new(1f, 0.36f, 0.86f);
    public static readonly Color Gold = new(1f, 0.88f, 0.35f);
    /// <summary>
    /// The alpha of 0.88 lets a little of the backdrop show through.
    /// </summary>
    public static readonly Color Glass = new(0.03f, 0.06f, 0.14f, 0.88f);

    /// <summary>Dark faces that brighten under the pointer and when pressed; a button that cannot be pressed fades.</summary>
    public static readonly ColorBlock Face = new()
    {
        normalColor = new Color(0.05f, 0.1f, 0.2f, 0.94f),
        highlightedColor = new Color(0.08f, 0.32f, 0.48f, 1f),
        pressedColor = new Color(0.16f, 0.62f, 0.82f, 1f),
        disabledColor = new Color(0.04f, 0.05f, 0.08f, 0.6f),
    };

    /// <summary>A tab that reads as chosen while it cannot be pressed (the run list shown).</summary>
    public static readonly ColorBlock Tab = Face with { disabledColor = new Color(0.14f, 0.52f, 0.7f, 1f) };

    /// <summary>Aircraft buttons tint their ship and name with these (normal white; the chosen one, not pressable, in gold).</summary>
    public static readonly ColorBlock Ship = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.75f, 1f, 1f),
        pressedColor = new Color(0.55f, 0.9f, 1f),
        disabledColor = new Color(1f, 0.86f, 0.3f),
    };

    /// <summary>
    /// Returns the transform; callers reach the new entity through it to add their components.
    /// </summary>
    public static RectTransform Rect(Scene scene, Entity parent, string name, float left, float top, float width, float height)
    {
        RectTransform rt = scene.CreateEntity(name, parent).AddComponent<RectTransform>();
        rt.PlaceFromTopLeft(left, top, width, height);
        return rt;
    }

    /// <summary>
    /// For children that must follow the parent's size, such as captions, instead of repeating its
    /// numbers.
    /// </summary>
    public static RectTransform Fill(Scene scene, Entity parent, string name)
    {
        RectTransform rt = scene.CreateEntity(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Not a raycast target, so a panel by itself does not stop the pointer from reaching what lies
    /// behind it.
    /// </summary>
    public static Image Panel(Scene scene, Entity parent, string name, float left, float top, float width, float height, Color color, bool outline = true)
    {
        Image image = Rect(scene, parent, name, left, top, width, height).entity.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        // Colours multiply channel by channel: the ones keep the neon hue and 0.5 halves its
        // alpha.
        if (outline) Outline(scene, image.entity, Neon * new Color(1f, 1f, 1f, 0.5f), 2f);
        return image;
    }

    /// <summary>Four thin bars just inside the edges of <paramref name="e"/>.</summary>
    public static void Outline(Scene scene, Entity e, Color color, float thickness = Border)
    {
        (Vector2 min, Vector2 max, Vector2 size)[] sides =
        [
            (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness)),
            (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, thickness)),
            (new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thickness, 0f)),
            (new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thickness, 0f)),
        ];
        foreach ((Vector2 min, Vector2 max, Vector2 size) in sides)
        {
            RectTransform rt = scene.CreateEntity("Edge", e).AddComponent<RectTransform>();
            rt.anchorMin = min;
            rt.anchorMax = max;
            // On the axis where both anchors meet, the pivot takes that edge, so the bar grows
            // inwards. The top bar has anchors (0, 1) and (1, 1), giving pivot (0.5, 1): it hangs
            // down from the top edge. The right bar gets (1, 0.5) and grows to the left. The exact
            // comparison works because the anchors are literal zeros and ones.
            rt.pivot = new Vector2(min.x == max.x ? min.x : 0.5f, min.y == max.y ? min.y : 0.5f);
            // The size is added to the span between the anchors, so 0 along the edge means its
            // full length and the bar stretches with its parent.
            rt.sizeDelta = size;
            rt.anchoredPosition = Vector2.zero;
            Image bar = rt.entity.AddComponent<Image>();
            bar.color = color;
            bar.raycastTarget = false;
        }
    }

    public static Text Label(Scene scene, Entity parent, string name, string text, float left, float top, float width, float height, int size,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = Rect(scene, parent, name, left, top, width, height).entity.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// 40 units of margin on either side: 40 + 1000 + 40 makes the canvas width of 1080, which
    /// centres the text on a full-width panel.
    /// </summary>
    public static Text Heading(Scene scene, Entity panel, string text) => Label(scene, panel, "Heading", text, 40f, 90f, CanvasWidth - 80f, 130f, 96, Neon);

    /// <summary>
    /// The sprite may be null, as it is when the content lacks the picture; the widget is still
    /// created and can be given one later.
    /// </summary>
    public static Image Picture(Scene scene, Entity parent, string name, Sprite? sprite, float left, float top, float width, float height)
    {
        Image image = Rect(scene, parent, name, left, top, width, height).entity.AddComponent<Image>();
        image.sprite = sprite;
        // The given width and height are a box the picture is fitted into without distortion, not
        // its exact size.
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button with a caption; every press plays the title's button sound first.</summary>
    public static Button MakeButton(Scene scene, Entity parent, string caption, float left, float top, float width, float height, Action onClick,
        Action? sound = null, int fontSize = 52, ColorBlock? colors = null)
    {
        // The caption also names the entity, so buttons with the same caption under one parent
        // share a name.
        RectTransform rt = Rect(scene, parent, caption, left, top, width, height);
        Image face = rt.entity.AddComponent<Image>();
        Button b = rt.entity.AddComponent<Button>();
        // The face image gets no colour of its own; its look in each state comes from this block
        // through targetGraphic.
        b.colors = colors ?? Face;
        b.targetGraphic = face;
        Outline(scene, rt.entity, Neon);
        Text t = Fill(scene, rt.entity, "Caption").entity.AddComponent<Text>();
        t.text = caption;
        t.fontSize = fontSize;
        t.color = Ink;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        // The sound goes first, so it has already been asked for when onClick closes the panel or
        // leaves the scene. Without a sound, only onClick runs.
        b.onClick.AddListener(() =>
        {
            sound?.Invoke();
            onClick();
        });
        return b;
    }

    /// <summary>A back button: Escape (and the pad's B) presses it too.</summary>
    public static Button BackButton(Scene scene, Entity parent, Action onClick, Action sound, float top = 1740f)
    {
        // Centred across the canvas: 340 + 400 + 340 = 1080. At the default top of 1740 it ends at
        // 1860, 60 units above the bottom edge.
        Button b = MakeButton(scene, parent, "Back", 340f, top, 400f, 120f, onClick, sound);
        b.isCancelButton = true;
        return b;
    }

    /// <summary>
    /// Sets the range but neither a value nor a listener; those are for the caller to add on the
    /// returned slider.
    /// </summary>
    public static Slider MakeSlider(Scene scene, Entity parent, string name, float left, float top, float width, float height, float min, float max)
    {
        RectTransform rt = Rect(scene, parent, name, left, top, width, height);
        Image track = rt.entity.AddComponent<Image>();
        Slider slider = rt.entity.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.colors = Face;
        slider.targetGraphic = track;
        Outline(scene, rt.entity, Neon);
        Image fill = Fill(scene, rt.entity, "Fill").entity.AddComponent<Image>();
        fill.color = Neon * new Color(1f, 1f, 1f, 0.8f);
        fill.raycastTarget = false;
        // From here on the slider sizes this rectangle to show its value; until then it is
        // stretched over the whole track.
        slider.fillRect = fill.rectTransform;
        return slider;
    }

    /// <summary>The seed field: an optional minus and digits, as many as a 32-bit number can have.</summary>
    public static InputField SeedField(Scene scene, Entity parent, float left, float top, float width, float height)
    {
        RectTransform rt = Rect(scene, parent, "Seed Field", left, top, width, height);
        Image box = rt.entity.AddComponent<Image>();
        InputField field = rt.entity.AddComponent<InputField>();
        field.characterValidation = InputField.CharacterValidation.Integer;
        // Eleven characters hold the longest case, -2147483648: a minus and ten digits. The limit
        // counts characters, not size, so 9999999999 can be typed although it lies beyond the
        // 32-bit range.
        field.characterLimit = 11;
        field.colors = Face;
        field.targetGraphic = box;
        Outline(scene, rt.entity, Gold);
        RectTransform inner = Fill(scene, rt.entity, "Text");
        // On a stretched rectangle this is a difference from the parent: 40 units narrower and
        // equally high, which keeps the digits off the outline. A field 600 wide leaves 560 for
        // text.
        inner.sizeDelta = new Vector2(-40f, 0f);
        Text t = inner.entity.AddComponent<Text>();
        t.fontSize = 56;
        t.color = Gold;
        t.alignment = TextAnchor.MiddleLeft;
        t.raycastTarget = false;
        // Keeps the number on a single line even when it is wider than the field.
        t.wrap = false;
        field.textComponent = t;
        RectTransform hintRect = Fill(scene, rt.entity, "Placeholder");
        // The same inset and alignment as the typed text, so hint and digits begin at the same
        // place.
        hintRect.sizeDelta = new Vector2(-40f, 0f);
        Text hint = hintRect.entity.AddComponent<Text>();
        hint.text = "random";
        hint.fontSize = 48;
        hint.color = Dim * new Color(1f, 1f, 1f, 0.7f);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.raycastTarget = false;
        // The field shows this hint only while it is empty, so "random" stands for having entered
        // no seed.
        field.placeholder = hint;
        return field;
    }
}
