/*
 * Builds a canvas with a single stretched text line for a sandbox and returns its Text, still
 * empty, for the caller to write to.
 */
namespace Tandrel.Scenes;

/// <summary>A sandbox's line of text along the bottom of the view, over the game and under the fade.</summary>
internal static class SandboxHud
{
    public const int CanvasOrder = 50;
    public const float LineHeight = 120f;
    public const int FontSize = 34;
    public static readonly Color TextColor = new(0.75f, 1f, 0.9f, 0.9f);

    public static Text Build(Scene scene, string name)
    {
        Entity canvas = scene.CreateEntity(name);
        canvas.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        Entity line = scene.CreateEntity("Line", canvas);
        RectTransform rect = line.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(-40f, LineHeight);
        rect.anchoredPosition = new Vector2(0f, 16f);
        Text text = line.AddComponent<Text>();
        text.fontSize = FontSize;
        text.alignment = TextAnchor.LowerLeft;
        text.color = TextColor;
        text.raycastTarget = false;
        return text;
    }
}
