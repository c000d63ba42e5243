using Tandrel.Runtime;

namespace Tandrel.Desktop;

/// <summary>
/// The built-in diagnostic scene: one of every drawing component, the whole font at several sizes, sound,
/// and a ship that follows a drag. With <c>--self-test</c> it records what it saw, takes a screenshot and quits;
/// without, it is what the window shows until the title scene is part of the game.
/// </summary>
public static class DiagnosticScene
{
    public const string Name = "Diagnostic";
    private const float TextSizeSmall = 12f, TextSizeMedium = 16f, TextSizeLarge = 24f, TitleSize = 40f;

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

        (AudioClip blip, AudioClip loop) = Sounds(game.contentFolder);
        Entity sound = scene.CreateEntity("Sound");
        AudioSource music = sound.AddComponent<AudioSource>();
        music.clip = loop;
        music.loop = true;
        music.volume = 0.5f;
        music.playOnAwake = true;

        SelfTestProbe probe = ship.AddComponent<SelfTestProbe>();
        probe.Configure(game, field.GetComponent<SpriteRenderer>()!, music, blip, selfTest);

        AddFontSheet(game.overlay, game.font?.font);
    }

    /// <summary>An effect and a piece of music from the content's sound bank, or tones of our own when it cannot be read.</summary>
    private static (AudioClip blip, AudioClip loop) Sounds(string contentFolder)
    {
        try
        {
            SoundBank bank = SoundBank.Load(Path.Combine(contentFolder, "audio"));
            string? effect = bank.names.FirstOrDefault(n => n.StartsWith(SoundBank.EffectFolder + "/", StringComparison.Ordinal));
            string? music = bank.names.FirstOrDefault(n => n.StartsWith(SoundBank.MusicFolder + "/", StringComparison.Ordinal));
            return (effect is null ? DiagnosticSounds.Blip() : bank.Get(effect), music is null ? DiagnosticSounds.Loop() : bank.Get(music));
        }
        catch (Exception e) when (e is SoundBankException or IOException or UnauthorizedAccessException or FormatException)
        {
            Runtime.Debug.LogWarning($"The sound bank could not be read, the diagnostic plays its own tones: {e.Message}");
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

    /// <summary>Every glyph of the font at the HUD's sizes, with a title and a pangram in both cases.</summary>
    private static void AddFontSheet(TextOverlay overlay, Font? font)
    {
        overlay.lines.Clear();
        overlay.Add("TANDREL", 0.05f, 0.03f, TitleSize, new Color(1f, 0.35f, 0.85f));
        overlay.Add("diagnostic scene", 0.05f, 0.085f, TextSizeMedium, new Color(0.5f, 0.9f, 1f));
        string all = "";
        for (char c = Font.FirstPrintable; c <= Font.LastPrintable; c++) all += c;
        // Three rows of the full set, so every glyph appears at each size.
        string[] rows = { all[..32], all[32..64], all[64..] };
        float v = 0.62f;
        foreach (float size in new[] { TextSizeSmall, TextSizeMedium, TextSizeLarge })
        {
            foreach (string row in rows)
            {
                overlay.Add(row, 0.03f, v, size, new Color(0.85f, 1f, 0.9f));
                v += (font?.LineHeight(size) ?? size) / ScreenState.DefaultHeight * 1.05f;
            }
            v += 0.008f;
        }
        overlay.Add("The quick brown fox jumps over the lazy dog.", 0.03f, v, TextSizeMedium, new Color(1f, 0.85f, 0.4f));
        v += 0.025f;
        overlay.Add("SCORE 0012345  x1.25  STAGE 3  HI 9876543", 0.03f, v, TextSizeSmall, new Color(1f, 1f, 1f));
    }
}
