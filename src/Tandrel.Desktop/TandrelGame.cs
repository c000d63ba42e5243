using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Services;
using GameRuntime = Tandrel.Runtime.GameRuntime;

namespace Tandrel.Desktop;

/// <summary>
/// The game's window. Each MonoGame update runs exactly one game frame of 1/60 s (the measured game time
/// jitters and is never used), reads the devices first and draws the scene into a render target sized by
/// the rendering-resolution factor when MonoGame draws, then scales that target into the window.
/// </summary>
public sealed class TandrelGame : Game
{
    public const float FrameTime = 1f / 60f;
    public const string WindowTitle = "Tandrel";

    public readonly HostOptions options;
    public readonly GameRuntime runtime;
    public readonly string contentFolder;
    private readonly GraphicsDeviceManager graphics;
    private readonly Action<TandrelGame> start;

    public QuadBatch batch = null!;
    public PictureCache pictures = null!;
    public FontAtlas? font;
    public AudioMixer mixer = null!;
    public readonly DeviceInput devices = new();
    public readonly TextOverlay overlay = new();
    private SceneDrawer drawer = null!;
    private UiDrawer ui = null!;
    private Texture2D white = null!;
    private RenderTarget2D? target;
    private int maxTextureSize = GlLimits.AssumedMaxTextureSize;

    private readonly List<string> dueScreenshots = new();
    private readonly List<string> screenshotsToWrite = new();
    private bool quitting, quitNotified, resizing;
    private bool fullscreenAsked;
    private bool sceneJustChanged;
    private int windowedWidth, windowedHeight;
    private int ticks;

    /// <summary>Host time of the last picture (building and submitting it) and of the last update (devices, game frame, sound), for the benchmark.</summary>
    public readonly Stopwatch drawWatch = new();
    public readonly Stopwatch updateWatch = new();
    public event Action<TandrelGame>? AfterFrame;

    /// <summary>Records each run played in the window; null while a replay or a test scene is shown.</summary>
    public ReplayRecorder? recorder;
    /// <summary>Plays a recorded run: its frames' input instead of the devices'; the window closes after its last frame.</summary>
    public ReplayPlayer? replaying;
    /// <summary>A replay chosen on the title, played until it ends or Escape is pressed; then the title's list is back.</summary>
    public ReplayWatch? watching;
    private ReplayRecorder? recorderWhileWatching;
    /// <summary>The continue's sponsor clip, moved on in real time before each frame; null where runs have no continue.</summary>
    public SponsorClipAds? rewardedAds;
    private readonly Stopwatch sinceLastFrame = Stopwatch.StartNew();
    private SponsorClip? clipSeen;
    /// <summary>The most real time one frame moves the clip by: a stall (the window dragged, a slow start) does not eat it.</summary>
    private const float LongestClipStep = 0.1f;
    private bool stopHeld, stopPressed;
    /// <summary>Where F12 keeps its pictures: the data folder the game opened with, also while a replay plays on a scratch one.</summary>
    private readonly string screenshotFolder;

    /// <summary>What start-up does off the game thread, begun before the window opened.</summary>
    public readonly StartupWork work;
    private StartupTrace startup => work.trace;
    private ScenePreparer<Texture2D> preparer = null!;
    public readonly FrameTimes frameTimes = new();

    public TandrelGame(HostOptions options, GameRuntime runtime, string contentFolder, Action<TandrelGame> start, bool uncapped = false, StartupWork? work = null)
    {
        this.work = work ?? StartupWork.Begin(contentFolder, loadGame: false);
        this.options = options;
        this.runtime = runtime;
        this.contentFolder = contentFolder;
        this.start = start;
        screenshotFolder = runtime.app.persistentDataPath;
        // MonoGame has started SDL and its window by now; without a display SDL has not failed but fallen back.
        string? driver = SdlVideo.CurrentDriver();
        if (SdlVideo.FellBackToNoWindow(driver, Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) throw new NoDisplayException(driver!);
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !uncapped,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = !uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameTime);
        (windowedWidth, windowedHeight) = StartingSize(options);
        graphics.PreferredBackBufferWidth = windowedWidth;
        graphics.PreferredBackBufferHeight = windowedHeight;
        graphics.IsFullScreen = options.fullscreen;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = WindowTitle;
        startup.Mark("window");
    }

    /// <summary>540 × 960 (or the size asked for), shrunk to fit a smaller desktop with its shape kept.</summary>
    private static (int, int) StartingSize(HostOptions o)
    {
        DisplayMode desk = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (int w, int h) = WindowSize.Starting(o.width, o.height, desk.Width, desk.Height);
        if (o.width is int aw && o.height is int ah && (w, h) != (aw, ah))
            LogFile.Info($"The window size asked for, {aw}x{ah}, does not fit the desktop ({desk.Width}x{desk.Height}): starting at {w}x{h}");
        return (w, h);
    }

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) runtime.input.Type(e.Character.ToString()); };
        Window.KeyDown += (_, e) =>
        {
            KeyboardState kb = Keyboard.GetState();
            bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
            devices.KeyWentDown(e.Key, alt);
            if (e.Key == Keys.F11 || (e.Key == Keys.Enter && alt)) fullscreenAsked = true;
            // A tap quicker than a frame never shows in the polled keyboard: the event stops the replay being watched.
            if (e.Key == Keys.Escape && watching is not null) stopPressed = true;
            // A picture of the window as it is, into the data folder beside the save.
            if (e.Key == Keys.F12)
                runtime.app.RequestScreenshot(Path.Combine(screenshotFolder,
                    $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture)}.png"));
        };
        // A replay brings its own focus changes with its frames.
        Activated += (_, _) =>
        {
            if (replaying is not null) return;
            recorder?.FocusChanged(lost: false);
            runtime.NotifyApplicationPause(false);
        };
        Deactivated += (_, _) =>
        {
            if (replaying is not null) return;
            recorder?.FocusChanged(lost: true);
            runtime.input.ReleaseAll();
            runtime.NotifyApplicationPause(true);
        };
        Exiting += (_, _) =>
        {
            NotifyQuit();
            watching?.End(openTitle: false);
        };
        base.Initialize();
    }

    /// <summary>True once the window and its graphics device are up; failures before that mean no window can be opened.</summary>
    public static bool deviceCreated { get; private set; }

    protected override void LoadContent()
    {
        deviceCreated = true;
        startup.Mark("graphics device");
        maxTextureSize = GlLimits.MaxTextureSize();
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
        batch = new QuadBatch(GraphicsDevice);
        pictures = new PictureCache(GraphicsDevice, work.pictures);
        preparer = new ScenePreparer<Texture2D>(pictures);
        drawer = new SceneDrawer(GraphicsDevice, batch, pictures, white);
        drawer.RegisterEffectPictures();
        ui = new UiDrawer(batch, pictures, white);
        startup.Mark("drawers");
        try { font = new FontAtlas(GraphicsDevice, work.font.GetAwaiter().GetResult()); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            LogFile.Error($"The font could not be read, text is not drawn: {e.Message}");
        }
        startup.Mark("font");
        using (new NativeStderr("opening the sound device")) mixer = new AudioMixer(options.mute);
        startup.Mark("sound device");
        SyncScreenSize();
        start(this);
        startup.Mark("first scene");
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        Rectangle b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            if (!graphics.IsFullScreen) (windowedWidth, windowedHeight) = (b.Width, b.Height);
        }
        finally { resizing = false; }
    }

    private void ToggleFullScreen()
    {
        resizing = true;
        try
        {
            if (graphics.IsFullScreen)
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
            }
            else
            {
                DisplayMode desk = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.IsFullScreen = true;
                graphics.PreferredBackBufferWidth = desk.Width;
                graphics.PreferredBackBufferHeight = desk.Height;
            }
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
        LogFile.Info(graphics.IsFullScreen ? "Full screen" : "Windowed");
    }

    private void SyncScreenSize()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        runtime.screen.width = Math.Max(1, pp.BackBufferWidth);
        runtime.screen.height = Math.Max(1, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        updateWatch.Restart();
        if (fullscreenAsked)
        {
            fullscreenAsked = false;
            ToggleFullScreen();
        }

        SyncScreenSize();
        Runtime.Scene? before = runtime.activeScene;
        if (watching is not null && StopWatchingAsked()) StopWatching();
        if (replaying is null) devices.Update(runtime.input, runtime.screen.width, runtime.screen.height, IsActive);
        else if (!replaying.BeforeFrame())
        {
            if (watching is not null) StopWatching();
            else quitting = true;
            base.Update(gameTime);
            return;
        }
        if (replaying is null) MoveSponsorClip();
        // After the clip: a result it reported between the frames belongs to the frame about to be played.
        recorder?.BeforeFrame();
        runtime.Tick(FrameTime, TakeFrameSound);
        if (rewardedAds?.current is { } showing && !ReferenceEquals(showing, clipSeen))
        {
            clipSeen = showing;
            LogFile.Info("The sponsor clip is showing");
        }
        recorder?.AfterFrame();
        if (replaying is not null && !replaying.AfterFrame())
        {
            if (watching is not null) StopWatching();
            else quitting = true;
        }
        if (replaying is null && runtime.Slot<ReplayRequest>().Take() is string asked) Watch(asked);
        // A scene loaded at the end of this frame has not run a frame yet: keep showing the last picture.
        sceneJustChanged = !ReferenceEquals(before, runtime.activeScene);
        ticks++;
        if (!sceneJustChanged) PrepareScene();
        mixer.Update(runtime.activeScene);

        runtime.app.TakeDueScreenshots(runtime.time.FrameCount, dueScreenshots);
        screenshotsToWrite.AddRange(dueScreenshots);
        if (runtime.app.quitRequested || (options.frames is int n && ticks >= n)) quitting = true;
        updateWatch.Stop();
        frameTimes.AddWork(updateWatch.Elapsed.TotalMilliseconds);
        if (!startup.done) startup.Mark($"update {ticks}");
        AfterFrame?.Invoke(this);
        base.Update(gameTime);
    }

    /// <summary>The real time since the last frame moves the sponsor clip on; it holds while the window is in the background.</summary>
    private void MoveSponsorClip()
    {
        float real = (float)sinceLastFrame.Elapsed.TotalSeconds;
        sinceLastFrame.Restart();
        if (rewardedAds?.current is not { } clip) return;
        if (rewardedAds.BetweenFrames(IsActive ? Math.Min(real, LongestClipStep) : 0f) is { } result)
            LogFile.Info(FormattableString.Invariant($"The sponsor clip ended {result} after {clip.elapsed:0.0} s"));
    }

    /// <summary>Plays the replay the title asked for from the next frame; one that cannot be played leaves the title as it is.</summary>
    private void Watch(string path)
    {
        try { watching = ReplayWatch.Begin(runtime, path); }
        catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException)
        {
            LogFile.Warning($"The replay {path} cannot be watched: {e.Message}");
            return;
        }
        LogFile.Info($"Watching the replay {path}");
        replaying = watching.player;
        // Watching is not playing: nothing of it is recorded.
        recorderWhileWatching = recorder;
        recorder = null;
        stopHeld = StopHeld();
        stopPressed = false;
    }

    /// <summary>Escape pressed, or the pad's B let go after it went down, while watching.</summary>
    private bool StopWatchingAsked()
    {
        bool held = StopHeld();
        bool asked = stopPressed || (stopHeld && !held);
        stopHeld = held;
        stopPressed = false;
        return asked;
    }

    private bool StopHeld()
    {
        if (!IsActive) return false;
        GamePadState pad = GamePad.GetState(0);
        return pad.IsConnected && pad.Buttons.B == ButtonState.Pressed;
    }

    private void StopWatching()
    {
        if (watching is null) return;
        if (replaying?.divergence is { } diverged) LogFile.Warning($"The replay did not play as recorded: {diverged}");
        watching.End();
        watching = null;
        replaying = null;
        recorder = recorderWhileWatching;
        recorderWhileWatching = null;
        // The Escape that stopped it is not the title's Back as well.
        devices.ForgetPresses(holdUntilLetGo: Keys.Escape);
        // The scene changed between frames: a new scene's first picture waits for its first frame.
        sceneJustChanged = true;
        LogFile.Info("Back on the title from the replay");
    }

    /// <summary>After a scene's first frame and before its first picture, everything it draws and plays at once is made ready.</summary>
    private void PrepareScene()
    {
        if (runtime.activeScene is not { } scene) return;
        (int tw, int th) = TargetSize();
        float ppu = scene.MainCamera is { } camera ? PictureSizes.PixelsPerUnit(camera, tw, th) : 1f;
        if (!preparer.Prepare(scene, ppu, (float)th / runtime.screen.height)) return;
        // The wait was loading, not play: no catching up on frames for it.
        ResetElapsedTime();
        frameTimes.MarkLoading();
    }

    private (int width, int height) TargetSize() =>
        RenderTargetSize.Fit(runtime.screen.width, runtime.screen.height, runtime.screen.renderScale, maxTextureSize);

    /// <summary>At the frame's drawing step the mixer takes the one-shots the frame asked for.</summary>
    private void TakeFrameSound() => mixer.TakeOneShots(runtime.audio);

    /// <summary>
    /// The scene and the interface into the render target. Done once per shown picture, after the frame's
    /// update: when MonoGame runs several updates to catch up, only the last one is drawn.
    /// </summary>
    private void DrawScene()
    {
        int h = runtime.screen.height;
        (int tw, int th) = TargetSize(); // above 1 the picture is supersampled
        drawWatch.Restart();
        pictures.UploadFinished();
        if (target is null || target.Width != tw || target.Height != th)
        {
            target?.Dispose();
            target = new RenderTarget2D(GraphicsDevice, tw, th, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(Color.Black);
        if (runtime.activeScene is { } scene)
        {
            drawer.Draw(scene, tw, th);
            batch.Begin(tw, th);
            ui.Draw(scene, font, tw, th, (float)th / h);
            if (font is not null) overlay.Draw(batch, font, tw, th);
            batch.End();
        }
        GraphicsDevice.SetRenderTarget(null);
        drawWatch.Stop();
    }

    public int spritesDrawn => drawer.spritesDrawn;
    public int widgetGraphicsDrawn => ui.graphicsDrawn;

    protected override void Draw(GameTime gameTime)
    {
        drawWatch.Reset();
        Rectangle bounds = new(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (bounds.Width > 0 && bounds.Height > 0 && !sceneJustChanged) DrawScene();
        GraphicsDevice.Clear(Color.Black);
        if (target is not null && bounds.Width > 0 && bounds.Height > 0) Composite(bounds.Width, bounds.Height);
        foreach (string path in screenshotsToWrite) SaveScreenshot(path, bounds.Width, bounds.Height);
        screenshotsToWrite.Clear();
        base.Draw(gameTime);
        if (!startup.done) startup.Mark($"draw {ticks}");
        if (quitting)
        {
            if (options.screenshot is { } last) SaveScreenshot(last, bounds.Width, bounds.Height);
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        bool playing = startup.done;
        if (!startup.done && !sceneJustChanged && ticks > 0)
        {
            startup.FirstFrameShown();
            LogFile.Info(work.Describe());
        }
        frameTimes.PictureShown(drawWatch.Elapsed.TotalMilliseconds, ticks, playing);
    }

    private void Composite(int width, int height)
    {
        GraphicsDevice.Viewport = new Viewport(0, 0, width, height);
        batch.Begin(width, height);
        batch.SetBlend(BlendState.Opaque);
        batch.Quad(target!, new Vector2(0, 0), new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height), Vector2.Zero, Vector2.One, Color.White);
        batch.End();
    }

    /// <summary>Writes the window's picture as PNG; a failure is a log line, never a crash.</summary>
    private void SaveScreenshot(string path, int width, int height)
    {
        if (target is null || width <= 0 || height <= 0)
        {
            // Nothing on screen to save (a window folded to nothing): whoever waits for the file is told.
            LogFile.Warning($"Could not save the screenshot {path}: there is no picture to save");
            runtime.app.ScreenshotFailed(path);
            return;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            // A window larger than the biggest texture is saved smaller rather than as a black picture.
            (int sw, int sh) = RenderTargetSize.Fit(width, height, 1f, maxTextureSize);
            using var shot = new RenderTarget2D(GraphicsDevice, sw, sh, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(shot);
            GraphicsDevice.Clear(Color.Black);
            Composite(sw, sh);
            GraphicsDevice.SetRenderTarget(null);
            using (FileStream file = File.Create(path)) shot.SaveAsPng(file, sw, sh);
            LogFile.Info($"Screenshot saved to {path} ({sw}x{sh})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LogFile.Warning($"Could not save the screenshot {path}: {e.Message}");
            runtime.app.ScreenshotFailed(path);
        }
    }

    private void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        runtime.NotifyApplicationQuit();
    }

    protected override void UnloadContent()
    {
        if (startup.done)
            LogFile.Info($"{frameTimes.Summary()}; {pictures.missed} pictures drawn before their size was ready; " +
                $"{mixer.startedUnrendered} sounds started before they were rendered; {mixer.underruns} times the sound ran dry");
        mixer?.Dispose();
        pictures?.Dispose();
        font?.Dispose();
        target?.Dispose();
        base.UnloadContent();
    }
}
