/*
 * Lets a person or a driver steer a diagnostic ship and, when settings are given, turns the
 * session into a timed self-test that ends in a text report. Configure has to run before the first
 * Start and Update, which use its objects unchecked; Watch is optional. Each Update pulses the
 * field, steers and listens, then advances the phase from Running through WaitingForScreenshot to
 * Done. Input, clicks and pauses add lines to one shared log only while Running, and the report
 * copies that log before the application is told to quit.
 */
using System.Globalization;
using System.Text;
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
/// Steers the diagnostic ship by relative drag (as the game's player does), plays a blip on every press,
/// pulses the damage field and, in self-test mode, records the pointer path, the keys and the ship's travel;
/// at the end it takes a screenshot, writes the report and quits.
/// </summary>
public sealed class SelfTestProbe : Behaviour
{
    public sealed class Settings
    {
        public required string reportPath;
        public required string screenshotPath;
        public required int frames;
    }

    public const string ReportFileName = "self-test.txt", ScreenshotFileName = "self-test.png";
    /// <summary>Written a few frames in: where the widgets a driver may click are, in window pixels from the top left.</summary>
    public const string LayoutFileName = "self-test-layout.txt";
    /// <summary>
    /// The frame counter goes up before it is compared, so this is the fifth Update.
    /// </summary>
    private const int LayoutFrame = 5;
    /// <summary>
    /// The sine is mapped to 0..1, so the radius swings between 0.22 and 0.42, once in about 3.1
    /// seconds.
    /// </summary>
    private const float FieldMin = 0.22f, FieldMax = 0.42f, FieldPulseSpeed = 2f;

    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    private enum Phase { Running, WaitingForScreenshot, Done }

    private TandrelGame game = null!;
    private SpriteRenderer field = null!;
    private AudioSource music = null!;
    private AudioClip blip = null!;
    /// <summary>
    /// Null means plain interactive use: steering, pulse and sounds still work, but nothing is
    /// logged or written and the probe never quits by itself.
    /// </summary>
    private Settings? settings;
    /// <summary>
    /// Both widgets stay null until Watch is called; the layout then leaves them out and the
    /// report's field line has no text.
    /// </summary>
    private Button? play;
    private InputField? seed;

    private Phase phase = Phase.Running;
    private int frame, screenshotFrame;
    private Vector3 startPosition;
    /// <summary>
    /// Event lines in the order they happened, each carrying its frame number so a driver can match
    /// them to what it sent.
    /// </summary>
    private readonly StringBuilder log = new();
    private int touchEvents;
    /// <summary>
    /// Taken when the screenshot is asked for, so the report gives that size even if the window
    /// changes during the wait.
    /// </summary>
    private string windowSize = "";

    internal void Configure(TandrelGame game, SpriteRenderer field, AudioSource music, AudioClip blip, Settings? settings)
    {
        this.game = game;
        this.field = field;
        this.music = music;
        this.blip = blip;
        this.settings = settings;
    }

    internal void Watch(Button play, InputField seed)
    {
        this.play = play;
        this.seed = seed;
    }

    protected override void Start()
    {
        // Kept so the report can show where the ship began beside where it ended.
        startPosition = entity.position;
        music.PlayOneShot(blip);
    }

    protected override void Update()
    {
        frame++;
        field.SetFloat(SceneDrawer.RadiusProperty, FieldMin + (FieldMax - FieldMin) * (0.5f + 0.5f * MathF.Sin(Time.time * FieldPulseSpeed)));
        Steer();
        Listen();
        // From here on is self-test work only; steering and sounds have already been handled for
        // both modes.
        if (settings is null) return;
        if (frame == LayoutFrame) WriteLayout();
        switch (phase)
        {
            case Phase.Running:
                // Escape ends the run early, by the same route as reaching the frame count.
                if (frame >= settings.frames || Input.GetKeyDown(KeyCode.Escape))
                {
                    windowSize = $"{Screen.width}x{Screen.height}";
                    ScreenCapture.CaptureScreenshot(settings.screenshotPath);
                    // The wait is counted from here: a screenshot asked for in frame 600 leads to
                    // the report in frame 603.
                    screenshotFrame = frame;
                    phase = Phase.WaitingForScreenshot;
                }
                break;
            case Phase.WaitingForScreenshot:
                // The host writes it in the draw after the frame it came due; two frames leave room for that.
                if (frame >= screenshotFrame + 3)
                {
                    // The report comes before Done and Quit, because OnApplicationQuit adds its
                    // last line only when the phase is Done and expects the report to be there.
                    WriteReport();
                    phase = Phase.Done;
                    Application.Quit();
                }
                break;
        }
    }

    /// <summary>A widget of the diagnostic interface was clicked.</summary>
    public void Clicked(string what)
    {
        music.PlayOneShot(blip, 0.6f);
        if (settings is not null && phase == Phase.Running) log.Append(CultureInfo.InvariantCulture, $"click {frame} {what}\n");
    }

    /// <summary>Relative drag: the ship moves by the finger's movement in world units, wherever the finger went down.</summary>
    private void Steer()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        // The orthographic size is half the view's height in world units: a size of 5 over 1000
        // pixels gives 0.01 units per pixel, so the ship keeps pace with the finger.
        float worldPerPixel = cam.orthographicSize * 2f / cam.pixelHeight;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            // Only finger 0 steers and is logged, so a second finger cannot add its movement to
            // the ship's.
            if (t.fingerId != 0) continue;
            if (t.phase == TouchPhase.Moved)
                entity.position += new Vector3(t.deltaPosition.x * worldPerPixel, t.deltaPosition.y * worldPerPixel, 0f);
            // Every phase of the touch is logged, not only Moved, so the report shows presses and
            // releases too.
            if (settings is not null && phase == Phase.Running)
            {
                log.Append(CultureInfo.InvariantCulture, $"touch {frame} {t.phase} {t.position.x:0} {t.position.y:0}\n");
                touchEvents++;
            }
        }
    }

    private void Listen()
    {
        // Both buttons pressed in one frame make a single blip, while the log below gets a line
        // for each.
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) music.PlayOneShot(blip, 0.8f);
        if (settings is null || phase != Phase.Running) return;
        for (int b = 0; b < 2; b++) if (Input.GetMouseButtonDown(b)) log.Append(CultureInfo.InvariantCulture, $"button {frame} {b}\n");
        foreach (KeyCode k in Keys)
            if (k != KeyCode.None && Input.GetKeyDown(k)) log.Append(CultureInfo.InvariantCulture, $"key {frame} {k}\n");
    }

    /// <summary>Focus lost and regained reach the game as pause notifications.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (settings is not null && phase == Phase.Running) log.Append(CultureInfo.InvariantCulture, $"pause {frame} {paused}\n");
    }

    /// <summary>The quit notification reaches the game: said at the end of the report.</summary>
    protected override void OnApplicationQuit()
    {
        // Appending creates a missing file, so without this check a quit during the run would
        // leave a report holding nothing but this line.
        if (settings is null || phase != Phase.Done) return;
        try { File.AppendAllText(settings.reportPath, "quit notified\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFile.Error($"Could not finish the self-test report: {e.Message}");
        }
    }

    /// <summary>
    /// Writes one "name x y" line per watched widget, beside the report. Settings cannot be null
    /// here, since Update returns earlier without them.
    /// </summary>
    private void WriteLayout()
    {
        var r = new StringBuilder();
        foreach ((string name, RectTransform? rt) in new[] { ("play", play?.rectTransform), ("seed", seed?.rectTransform) })
        {
            if (rt is null) continue;
            Vector2 c = rt.GetScreenRect().center;
            // The rectangle's y grows upwards and a driver's downwards, so it is flipped: a centre
            // at 100 in a window 720 high is written as 620.
            r.Append(CultureInfo.InvariantCulture, $"{name} {c.x:0} {Screen.height - c.y:0}\n");
        }
        string path = Path.Combine(Path.GetDirectoryName(settings!.reportPath)!, LayoutFileName);
        try { File.WriteAllText(path, r.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFile.Error($"Could not write the self-test layout {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Builds the whole text first and writes it in one go: fixed "key value" lines, then the
    /// logged events, then "end", which tells a reader that the report is complete. A failed write
    /// is logged and the run still quits.
    /// </summary>
    private void WriteReport()
    {
        // Steering goes on while the screenshot is awaited, so this end point includes any
        // movement in those frames.
        Vector3 end = entity.position;
        var r = new StringBuilder();
        r.Append(CultureInfo.InvariantCulture, $"self-test of Tandrel {Application.version}\n");
        r.Append(CultureInfo.InvariantCulture, $"window {windowSize}\n");
        // This counts the waiting frames as well, so it is higher than the number asked for.
        r.Append(CultureInfo.InvariantCulture, $"frames {frame}\n");
        r.Append(CultureInfo.InvariantCulture, $"pointer {(game.devices.sdlPointer ? "sdl" : "monogame")}\n");
        r.Append(CultureInfo.InvariantCulture, $"ship {startPosition.x:0.000} {startPosition.y:0.000} {end.x:0.000} {end.y:0.000}\n");
        r.Append(CultureInfo.InvariantCulture, $"sound {(game.mixer.live ? "device" : "silent: " + game.mixer.silentReason)}\n");
        r.Append(CultureInfo.InvariantCulture, $"oneshots {game.mixer.oneShotsStarted} mixed-frames {game.mixer.framesMixed}\n");
        r.Append(CultureInfo.InvariantCulture, $"font {(game.font is null ? "missing" : game.font.font.name)}\n");
        r.Append(CultureInfo.InvariantCulture, $"pictures rasterised {game.pictures.rasterised}\n");
        r.Append(CultureInfo.InvariantCulture, $"sprites drawn {game.spritesDrawn}\n");
        r.Append(CultureInfo.InvariantCulture, $"widgets drawn {game.widgetGraphicsDrawn}\n");
        r.Append(CultureInfo.InvariantCulture, $"field {seed?.text}\n");
        r.Append(CultureInfo.InvariantCulture, $"screenshot {settings!.screenshotPath}\n");
        r.Append(log);
        r.Append("end\n");
        try
        {
            File.WriteAllText(settings.reportPath, r.ToString());
            LogFile.Info($"Self-test report written to {settings.reportPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFile.Error($"Could not write the self-test report {settings.reportPath}: {e.Message}");
        }
    }
}
