/*
 * Builds the interface of the diagnostic scene in one pass: a panel of controls on the right, a
 * panel of lists on the left, and a PLAY button above the controls. Build does the arranging,
 * while the private helpers create entities that all start from Rect and then gain their graphics
 * and behaviour. Clicks leave through the callback given to Build, as the strings "PLAY" and
 * "row". The play button and seed field are returned so that the caller can hand them to its
 * self-test probe. The icons use sprites from DiagnosticPictures, whose drawings the scene
 * registers beforehand.
 */
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>
/// The diagnostic scene's interface: one of every widget on a 1080 × 1920 canvas: panels, texts, images,
/// buttons (one disabled), a slider, a text field that takes digits, a scroll view with its scrollbar, and
/// vertical, horizontal and grid layout groups.
/// </summary>
public static class DiagnosticWidgets
{
    /// <summary>
    /// Measured from the canvas's bottom left corner with y upwards, unlike the other positions
    /// here, which are offsets from the parent's centre; Build converts it.
    /// </summary>
    private static readonly Vector2 PlayButtonCentre = new(900f, 1660f);
    private static readonly Vector2 PlayButtonSize = new(260f, 90f);

    private static readonly Color Ink = new(0.85f, 1f, 0.95f);
    private static readonly Color Panel = new(0.06f, 0.08f, 0.18f, 0.85f);

    /// <summary>Builds the interface; gives back the widgets the self-test reports on.</summary>
    public static (Button play, InputField seed) Build(Scene scene, Action<string> clicked)
    {
        Entity canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();

        // Right column: buttons, slider and text field.
        RectTransform right = Rect(scene, canvas, "Controls", new Vector2(360f, 300f), new Vector2(300f, 640f));
        right.entity.AddComponent<Image>().color = Panel;
        // Taking away half the canvas, (540, 960), turns (900, 1660) into the centre offset (360,
        // 700). The button's lower edge is then at 655, clear of the panel's top at 300 + 320 =
        // 620.
        Button play = MakeButton(scene, canvas, "PLAY", PlayButtonCentre - new Vector2(540f, 960f), PlayButtonSize);
        play.onClick.AddListener(() => clicked("PLAY"));
        // Children go in at zero because the layout group places them in the order they are
        // created. Their heights of 44, 36, 44, 60 and 80, four gaps of 16 and 20 of padding make
        // 348, which fits the 440 available.
        Entity column = Rect(scene, right.entity, "Column", Vector2.zero, new Vector2(280f, 440f)).entity;
        var vertical = column.AddComponent<VerticalLayoutGroup>();
        vertical.spacing = 16f;
        vertical.childControlWidth = true;
        vertical.padding = new RectOffset(10f, 10f, 10f, 10f);
        Label(scene, column, "Volume", 36);
        MakeSlider(scene, column);
        Label(scene, column, "Seed", 36);
        InputField seed = MakeField(scene, column);
        Button locked = MakeButton(scene, column, "LOCKED", Vector2.zero, new Vector2(260f, 80f));
        // Shows the disabled look; no listener is attached, so this button has nothing to report.
        locked.interactable = false;

        // Left column: a scrolling list with its bar, a row and a grid.
        RectTransform left = Rect(scene, canvas, "Lists", new Vector2(-360f, 300f), new Vector2(320f, 640f));
        left.entity.AddComponent<Image>().color = Panel;
        Image frame = Rect(scene, left.entity, "Records", new Vector2(-10f, 130f), new Vector2(270f, 340f)).entity.AddComponent<Image>();
        frame.color = new Color(0f, 0f, 0f, 0.5f);
        // Clips the rows to the frame, since the list inside is taller than it.
        frame.entity.AddComponent<RectMask2D>();
        ScrollRect view = frame.entity.AddComponent<ScrollRect>();
        // Anchored along the frame's top edge with its pivot there too, so the list takes the
        // frame's width and grows downwards. The zero height is only a start: the size fitter sets
        // it from the rows.
        RectTransform content = Rect(scene, frame.entity, "Content", Vector2.zero, Vector2.zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        var rows = content.entity.AddComponent<VerticalLayoutGroup>();
        rows.childControlWidth = true;
        rows.spacing = 4f;
        content.entity.AddComponent<ContentSizeFitter>();
        // Twelve rows of 56 with eleven gaps of 4 come to 716, more than twice the frame's 340, so
        // there is something to scroll. Captions run from " 1. 9870000" to "12. 8511984"; the
        // width of 2 pads single digits.
        for (int i = 0; i < 12; i++)
        {
            Button row = MakeButton(scene, content.entity, $"{i + 1,2}. {9_870_000 - i * 123_456}", Vector2.zero, new Vector2(270f, 56f), 30);
            row.onClick.AddListener(() => clicked("row"));
        }
        view.content = content;
        // A position between the two ends, so the bar's handle does not start at either limit.
        view.verticalNormalizedPosition = 0.7f;
        // Same centre height and length as the frame, so the bar runs exactly beside it, 6 units
        // from its right edge.
        Image barImage = Rect(scene, left.entity, "Bar", new Vector2(140f, 130f), new Vector2(18f, 340f)).entity.AddComponent<Image>();
        barImage.color = new Color(0.2f, 0.2f, 0.35f);
        Scrollbar bar = barImage.entity.AddComponent<Scrollbar>();
        Image handle = Rect(scene, barImage.entity, "Handle", Vector2.zero, Vector2.zero).entity.AddComponent<Image>();
        handle.color = new Color(1f, 0.4f, 0.85f);
        // The rect exists because Rect adds a RectTransform before the Image, hence the "!".
        handle.rectTransform!.Stretch();
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        view.verticalScrollbar = bar;

        Entity strip = Rect(scene, left.entity, "Icons", new Vector2(0f, -110f), new Vector2(290f, 70f)).entity;
        var horizontal = strip.AddComponent<HorizontalLayoutGroup>();
        horizontal.spacing = 10f;
        // Four icons of 62 and three gaps of 10 take 278 of the strip's 290.
        for (int i = 0; i < 4; i++)
        {
            Image icon = Rect(scene, strip, "Icon", Vector2.zero, new Vector2(62f, 62f)).entity.AddComponent<Image>();
            icon.sprite = DiagnosticPictures.Sprite(i % 2 == 0 ? "diagnostic/ship" : "diagnostic/glow");
            // The cell is square but the ship is 120 x 140, so it is drawn about 53 wide and 62
            // high instead of being widened.
            icon.preserveAspect = true;
        }
        Entity grid = Rect(scene, left.entity, "Grid", new Vector2(0f, -230f), new Vector2(290f, 150f)).entity;
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(60f, 60f);
        cells.spacing = new Vector2(12f, 12f);
        cells.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        cells.constraintCount = 4;
        // Eight cells in four columns give two rows, 276 x 132 inside 290 x 150. Dividing by 7
        // makes the last cell reach the second colour exactly.
        for (int i = 0; i < 8; i++)
            Rect(scene, grid, "Cell", Vector2.zero, new Vector2(60f, 60f)).entity.AddComponent<Image>().color =
                Color.Lerp(new Color(0.2f, 0.9f, 1f), new Color(1f, 0.3f, 0.6f), i / 7f);
        return (play, seed);
    }

    /// <summary>
    /// Leaves anchors and pivot at their defaults, so callers that need others, such as the scroll
    /// content, set them afterwards.
    /// </summary>
    private static RectTransform Rect(Scene scene, Entity parent, string name, Vector2 at, Vector2 size)
    {
        RectTransform rt = scene.CreateEntity(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The box is 8 taller than the font size, 44 for size 36, and it ignores the pointer.
    /// </summary>
    private static Text Label(Scene scene, Entity parent, string text, int size)
    {
        Text t = Rect(scene, parent, text, Vector2.zero, new Vector2(260f, size + 8f)).entity.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Ink;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The caption also names the entity. The image on the button's own entity is the target
    /// graphic and takes the pointer; the caption lies over it, so its raycast target is off to let
    /// clicks through.
    /// </summary>
    private static Button MakeButton(Scene scene, Entity parent, string caption, Vector2 at, Vector2 size, int fontSize = 44)
    {
        RectTransform rt = Rect(scene, parent, caption, at, size);
        Image face = rt.entity.AddComponent<Image>();
        face.color = new Color(0.15f, 0.35f, 0.7f);
        Button b = rt.entity.AddComponent<Button>();
        b.targetGraphic = face;
        Text t = Rect(scene, rt.entity, "Caption", Vector2.zero, size).entity.AddComponent<Text>();
        // Makes the caption follow the button's rect, which matters where a layout group changes
        // the button's width.
        t.rectTransform!.Stretch();
        t.text = caption;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Ink;
        t.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// The track doubles as target graphic and pointer area, and the fill on top lets the pointer
    /// pass. The fill starts with no size because the slider is given its rect to drive.
    /// </summary>
    private static void MakeSlider(Scene scene, Entity parent)
    {
        RectTransform rt = Rect(scene, parent, "Slider", Vector2.zero, new Vector2(260f, 36f));
        Image track = rt.entity.AddComponent<Image>();
        track.color = new Color(0.2f, 0.2f, 0.35f);
        Slider slider = rt.entity.AddComponent<Slider>();
        Image fill = Rect(scene, rt.entity, "Fill", Vector2.zero, Vector2.zero).entity.AddComponent<Image>();
        fill.color = new Color(0.3f, 1f, 0.7f);
        fill.raycastTarget = false;
        slider.fillRect = fill.rectTransform;
        slider.targetGraphic = track;
        slider.value = 0.65f;
    }

    /// <summary>
    /// Digits only, six at most; the starting text has exactly six. It is assigned last, once the
    /// rules and the Text that displays it are in place.
    /// </summary>
    private static InputField MakeField(Scene scene, Entity parent)
    {
        RectTransform rt = Rect(scene, parent, "Seed Field", Vector2.zero, new Vector2(260f, 60f));
        Image box = rt.entity.AddComponent<Image>();
        box.color = new Color(0.02f, 0.03f, 0.08f);
        InputField field = rt.entity.AddComponent<InputField>();
        field.characterValidation = InputField.CharacterValidation.Digits;
        field.characterLimit = 6;
        field.targetGraphic = box;
        // Smaller than the 260 x 60 box, leaving a margin of 10 at the sides and 5 above and
        // below.
        Text t = Rect(scene, rt.entity, "Text", Vector2.zero, new Vector2(240f, 50f)).entity.AddComponent<Text>();
        t.fontSize = 40;
        t.alignment = TextAnchor.MiddleLeft;
        t.color = new Color(1f, 0.85f, 0.4f);
        field.textComponent = t;
        field.text = "123456";
        return field;
    }
}
