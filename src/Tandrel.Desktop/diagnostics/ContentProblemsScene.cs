using Tandrel.Runtime;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>
/// What the window shows when the game's content cannot be played: each problem with its file, where in it and
/// what is wrong, as many as fill the screen, and how many more there are. Closing the window ends the game
/// with a failure.
/// </summary>
public static class ContentProblemsScene
{
    public const string Name = "ContentProblems";
    private const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    private const float Margin = 40f;
    private const int TitleSize = 48, ProblemSize = 24, NoteSize = 24;
    private const float ProblemGap = 10f;

    public static void Build(Scene scene, IReadOnlyList<ContentProblem> problems, Font? font)
    {
        Entity camera = scene.CreateEntity("Main Camera");
        camera.tag = "MainCamera";
        Camera cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 16f;
        cam.backgroundColor = new Color(0.05f, 0.02f, 0.04f);
        camera.AddComponent<LetterboxFit>();

        Entity canvas = scene.CreateEntity("Problems");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();

        float y = Margin;
        y += Block(scene, canvas, font, "The game's content cannot be played", y, TitleSize, new Color(1f, 0.4f, 0.5f));
        y += Block(scene, canvas, font, $"{problems.Count} problem(s) in the content folder. Fix them and start the game again.",
            y, NoteSize, new Color(0.8f, 0.85f, 1f)) + ProblemGap * 2f;

        // Keep room at the bottom for the line that says how many did not fit.
        float bottom = CanvasHeight - Margin - LineHeight(font, NoteSize) * 3f;
        int shown = 0;
        for (; shown < problems.Count; shown++)
        {
            string text = problems[shown].ToString();
            float height = Height(font, text, ProblemSize);
            if (y + height > bottom) break;
            Block(scene, canvas, font, text, y, ProblemSize, new Color(1f, 0.9f, 0.75f));
            y += height + ProblemGap;
        }

        string more = shown < problems.Count
            ? $"... and {problems.Count - shown} more: run the game with --check-content to list them all."
            : "The same list is on the console (stderr).";
        Block(scene, canvas, font, more + " Close the window to quit.", y + ProblemGap, NoteSize, new Color(0.6f, 0.9f, 1f));
    }

    /// <summary>A wrapped text whose top is <paramref name="y"/> canvas units from the top; returns its height.</summary>
    private static float Block(Scene scene, Entity canvas, Font? font, string text, float y, int size, Color color)
    {
        float height = Height(font, text, size);
        RectTransform rt = scene.CreateEntity("Line", canvas).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(Margin, -y);
        rt.sizeDelta = new Vector2(CanvasWidth - 2f * Margin, height);
        Text t = rt.entity.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.wrap = true;
        t.raycastTarget = false;
        return height;
    }

    private static float LineHeight(Font? font, int size) => font?.LineHeight(size) ?? size * 1.3f;

    private static float Height(Font? font, string text, int size)
    {
        if (font is null) return LineHeight(font, size);
        var lines = new List<(int start, int length)>();
        TextLayout.BreakLines(text, font, size, CanvasWidth - 2f * Margin, lines);
        return Math.Max(1, lines.Count) * LineHeight(font, size);
    }
}
