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
/// The built-in diagnostic scene: one of every drawing component, the whole font at several sizes, sound,
/// and a ship that follows a drag. With <c>--self-test</c> it records what it saw, takes a screenshot and quits;
/// without, it is what the window shows until the title scene is part of the game.
/// </summary>
public static class DiagnosticScene
{
    public const string Name = "Diagnostic";
    // Line heights in canvas units (1080 x 1920): 24 is the HUD's smallest text, 12 pixels in a 540 x 960 window.
    private const int TextSizeSmall = 24, TextSizeMedium = 32, TextSizeLarge = 48, TitleSize = 80;
    private const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    public static void Build(Scene scene, TandrelGame game, SelfTestProbe.Settings? selfTest)
    {
        DiagnosticPictures.Register(game.pictures);

        Entity camera = scene.CreateEntity("Main Camera");
        camera.tag = "MainCamera";
        Camera cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 16f;
        cam.backgroundColor = new Color(0.02f, 0.02f, 0.07f);
        camera.AddComponent<LetterboxFit>();

        // A field of stars behind everything (alpha blended).
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            Entity star = scene.CreateEntity("Star");
            star.position = new Vector3(rng.NextSingle() * 18f - 9f, rng.NextSingle() * 32f - 16f, 0f);
            SpriteRenderer sr = star.AddComponent<SpriteRenderer>();
            sr.sprite = DiagnosticPictures.Sprite("diagnostic/star");
            sr.color = new Color(1f, 1f, 1f, 0.3f + 0.7f * rng.NextSingle());
            sr.sortingOrder = -10;
        }

        // Glows and hot enemy bullets, additive.
        for (int i = 0; i < 5; i++)
        {
            Entity glow = scene.CreateEntity("Glow");
            glow.position = new Vector3(-6f + i * 3f, 9.5f, 0f);
            glow.localScale = new Vector3(1.6f, 1.6f, 1f);
            SpriteRenderer sr = glow.AddComponent<SpriteRenderer>();
            sr.sprite = DiagnosticPictures.Sprite("diagnostic/glow");
            sr.blend = BlendMode.Additive;
            sr.color = Color.Lerp(new Color(0.3f, 0.6f, 1f), new Color(1f, 0.3f, 0.9f), i / 4f);
        }
        for (int i = 0; i < 24; i++)
        {
            Entity bullet = scene.CreateEntity("Enemy Bullet");
            float a = i * MathF.PI * 2f / 24f;
            bullet.position = new Vector3(MathF.Cos(a) * 3.2f, 4f + MathF.Sin(a) * 3.2f, 0f);
            SpriteRenderer sr = bullet.AddComponent<SpriteRenderer>();
            sr.sprite = DiagnosticPictures.Sprite("diagnostic/bullet");
            sr.blend = BlendMode.Additive;
            sr.sortingOrder = 20;
        }

        // A panel picture, rotated, half transparent.
        Entity panel = scene.CreateEntity("Panel");
        panel.position = new Vector3(6f, -1f, 0f);
        panel.rotation = 12f;
        SpriteRenderer ps = panel.AddComponent<SpriteRenderer>();
        ps.sprite = DiagnosticPictures.Sprite("diagnostic/panel");
        ps.color = new Color(1f, 1f, 1f, 0.7f);

        // The ship that the drag steers, with its damage-field circle.
        Entity ship = scene.CreateEntity("Ship");
        ship.position = new Vector3(0f, -6f, 0f);
        SpriteRenderer ss = ship.AddComponent<SpriteRenderer>();
        ss.sprite = DiagnosticPictures.Sprite("diagnostic/ship");
        ss.sortingOrder = 10;
        Entity field = scene.CreateEntity("Damage Field", ship);
        SpriteRenderer fs = field.AddComponent<SpriteRenderer>();
        fs.sprite = DiagnosticPictures.Sprite("diagnostic/ring");
        fs.blend = BlendMode.Additive;
        fs.sortingOrder = 5;
        fs.SetFloat(SceneDrawer.RadiusProperty, 0.3f);

        AddGallery(scene, game.pictures);
        AddEffects(scene);
        (Button play, InputField seed) = DiagnosticWidgets.Build(scene, what => ship.GetComponent<SelfTestProbe>()?.Clicked(what));

        (AudioClip blip, AudioClip loop) = Sounds(game.contentFolder);
        Entity sound = scene.CreateEntity("Sound");
        AudioSource music = sound.AddComponent<AudioSource>();
        music.clip = loop;
        music.loop = true;
        music.volume = 0.5f;
        music.playOnAwake = true;

        SelfTestProbe probe = ship.AddComponent<SelfTestProbe>();
        probe.Configure(game, field.GetComponent<SpriteRenderer>()!, music, blip, selfTest);
        probe.Watch(play, seed);

        AddFontSheet(scene, game.font?.font);
    }

    /// <summary>A lightning line, a textured beam, a trail circling the bullet ring and sparks at its centre.</summary>
    private static void AddEffects(Scene scene)
    {
        LineRenderer bolt = scene.CreateEntity("Lightning").AddComponent<LineRenderer>();
        bolt.positionCount = 9;
        for (int i = 0; i < 9; i++) bolt.SetPosition(i, new Vector3(-8f + i * 2f, 11.6f + (i % 2 == 0 ? 0.35f : -0.35f), 0f));
        bolt.startWidth = 0.3f;
        bolt.endWidth = 0.1f;
        bolt.startColor = new Color(0.5f, 0.9f, 1f);
        bolt.endColor = new Color(1f, 0.3f, 0.9f, 0.6f);
        bolt.blend = BlendMode.Additive;

        LineRenderer beam = scene.CreateEntity("Beam").AddComponent<LineRenderer>();
        beam.SetPositions(new[] { new Vector3(-8.5f, -1.8f, 0f), new Vector3(8.5f, -1.8f, 0f) });
        beam.startWidth = beam.endWidth = 0.45f;
        beam.sprite = DiagnosticPictures.Sprite("diagnostic/bullet");
        beam.textureScale = new Vector2(24f, 1f);
        beam.blend = BlendMode.Additive;

        Entity orbiter = scene.CreateEntity("Orbiter");
        orbiter.position = new Vector3(1.8f, 4f, 0f);
        orbiter.AddComponent<Orbit>().centre = new Vector2(0f, 4f);
        TrailRenderer trail = orbiter.AddComponent<TrailRenderer>();
        trail.time = 0.8f;
        trail.startWidth = 0.35f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.4f, 1f, 0.6f);
        trail.endColor = new Color(0.2f, 0.4f, 1f, 0f);
        trail.minVertexDistance = 0.05f;
        trail.blend = BlendMode.Additive;

        Entity sparks = scene.CreateEntity("Sparks");
        sparks.position = new Vector3(0f, 4f, 0f);
        ParticleSystem ps = sparks.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = 2.5f;
        ps.speedRandomness = 0.5f;
        ps.startSize = 0.4f;
        ps.endSizeScale = 0.2f;
        ps.startColor = new Color(1f, 0.8f, 0.3f);
        ps.endColor = new Color(1f, 0.2f, 0.1f, 0f);
    }

    /// <summary>An effect and a piece of music from the content's sound bank, or tones of our own when it cannot be read.</summary>
    private static (AudioClip blip, AudioClip loop) Sounds(string contentFolder)
    {
        try
        {
            SoundBank bank = SoundBank.Load(Path.Combine(contentFolder, "audio"));
            string? effect = bank.names.FirstOrDefault(n => n.StartsWith(SoundBank.EffectFolder + "/", StringComparison.Ordinal));
            string? music = bank.names.FirstOrDefault(n => n.StartsWith(SoundBank.MusicFolder + "/", StringComparison.Ordinal));
            AudioClip blip = effect is null ? DiagnosticSounds.Blip() : bank.Get(effect);
            AudioClip loop = music is null ? DiagnosticSounds.Loop() : bank.Get(music);
            // Both play at once, the effect as a one-shot no source holds: rendered as the scene is built.
            Parallel.Invoke(() => blip.Render(), () => loop.Render());
            return (blip, loop);
        }
        catch (Exception e) when (e is SoundBankException or IOException or UnauthorizedAccessException or FormatException)
        {
            LogFile.Warning($"The sound bank could not be read, the diagnostic plays its own tones: {e.Message}");
            return (DiagnosticSounds.Blip(), DiagnosticSounds.Loop());
        }
    }

    /// <summary>
    /// The content's pictures along the bottom, each fitted into a cell; all of them are read, so one that is
    /// broken shows up in the log.
    /// </summary>
    private static void AddGallery(Scene scene, PictureCache pictures)
    {
        const int Columns = 11, Rows = 2;
        const float Cell = 1.5f, Left = -7.5f, TopRow = -12.9f;
        int shown = 0;
        foreach (string name in pictures.ContentNames())
        {
            if (pictures.SizeOf(name) is not { } size || shown >= Columns * Rows) continue;
            var sprite = new Sprite(name, new Vector2(size.width / DiagnosticPictures.PixelsPerUnit, size.height / DiagnosticPictures.PixelsPerUnit));
            float fit = Cell * 0.9f / MathF.Max(sprite.worldSize.x, sprite.worldSize.y);
            Entity e = scene.CreateEntity("Picture " + name);
            e.position = new Vector3(Left + shown % Columns * Cell, TopRow - shown / Columns * Cell, 0f);
            e.localScale = new Vector3(fit, fit, 1f);
            e.AddComponent<SpriteRenderer>().sprite = sprite;
            shown++;
        }
    }

    /// <summary>Every glyph of the font at the HUD's sizes as texts of the interface, with a title and a pangram in both cases.</summary>
    private static void AddFontSheet(Scene scene, Font? font)
    {
        Entity canvas = scene.CreateEntity("Font Sheet");
        canvas.AddComponent<Canvas>().sortingOrder = 1;
        canvas.AddComponent<RectTransform>();
        Line(scene, canvas, "TANDREL", 0.05f, 0.03f, TitleSize, new Color(1f, 0.35f, 0.85f));
        Line(scene, canvas, "diagnostic scene", 0.05f, 0.085f, TextSizeMedium, new Color(0.5f, 0.9f, 1f));
        string all = "";
        for (char c = Font.FirstPrintable; c <= Font.LastPrintable; c++) all += c;
        // Three rows of the full set, so every glyph appears at each size.
        string[] rows = { all[..32], all[32..64], all[64..] };
        float v = 0.62f;
        foreach (int size in new[] { TextSizeSmall, TextSizeMedium, TextSizeLarge })
        {
            foreach (string row in rows)
            {
                Line(scene, canvas, row, 0.03f, v, size, new Color(0.85f, 1f, 0.9f));
                v += (font?.LineHeight(size) ?? size) / CanvasHeight * 1.05f;
            }
            v += 0.008f;
        }
        Line(scene, canvas, "The quick brown fox jumps over the lazy dog.", 0.03f, v, TextSizeMedium, new Color(1f, 0.85f, 0.4f));
        v += 0.025f;
        Line(scene, canvas, "SCORE 0012345  x1.25  STAGE 3  HI 9876543", 0.03f, v, TextSizeSmall, Color.white);
    }

    /// <summary>One line of text with its top left at (u, v) of the canvas, from its top left corner.</summary>
    private static void Line(Scene scene, Entity canvas, string text, float u, float v, int size, Color color)
    {
        RectTransform rt = scene.CreateEntity(text, canvas).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(u * CanvasWidth, -v * CanvasHeight);
        rt.sizeDelta = new Vector2(CanvasWidth * (1f - u), size * 1.2f);
        Text t = rt.entity.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.wrap = false;
        t.raycastTarget = false;
    }
}
