using System.Diagnostics;
using System.Text.Json.Nodes;
using Tandrel.Flow;
using Tandrel.Scenes;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.View;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests;

/// <summary>
/// A stage played headless with the window's loading stood in: the scene readied as the window readies it,
/// then every frame mixed as the mixer does and drawn as far as asking for each picture at its size, as the
/// drawers do. The first stage brings a picture, a particle system, a trail and a track no other stage uses,
/// its tips coming in as it scrolls, and its boss, which fires a few volleys and leaves; the second a picture only its
/// own tips show, made when that stage starts.
/// </summary>
public sealed class FirstUseTests : IDisposable
{
    private const int TargetWidth = 540, TargetHeight = 960;
    private const string NewPicture = "stages/beacon", NewTrack = "music/beacons";
    private const string SecondStagePicture = "stages/lantern", SecondStageTrack = "music/lanterns";

    private sealed class StandInTexture
    {
        public readonly Raster raster;
        public StandInTexture(Raster raster) { this.raster = raster; }
    }

    private readonly ITestOutputHelper output;
    private readonly string folder = Directory.CreateTempSubdirectory("tandrel-first-use").FullName;
    private readonly HashSet<string> drawnInPlay = new(StringComparer.Ordinal);

    public FirstUseTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void No_frame_of_play_rasterises_a_picture_or_renders_a_clip_and_the_first_track_is_ready_before_the_first_frame()
    {
        string content = BeaconContent();
        using var host = new HeadlessHost(Path.Combine(folder, "data"));
        Assert.Equal("Main", GameScenes.Register(host.runtime, content, seed: 4242).firstScene);
        host.Load("Main");
        using var pictures = new PictureTextures<StandInTexture>(new PictureRasteriser(Path.Combine(content, "art")), r => new StandInTexture(r), _ => { });
        pictures.AddBuiltIn(PictureSizes.ParticleDot, SceneDrawer.ParticleDotSvg);
        var preparer = new ScenePreparer<StandInTexture>(pictures);
        var mixer = new VoiceMixer(44100);
        var mix = new float[44100 / 60 * 2];

        // The scene's first frame, then what the window does before its first picture.
        Frame(host, preparer, pictures, mixer, mix, inPlay: false);
        GameManager manager = GameManager.FindGameManagerInWorld()!;
        AudioClip track = manager.audioManager.bgms[0]!;
        Assert.Equal(NewTrack, track.name);
        Assert.True(track.isRendered, "the track the scene plays at once was not ready before its first picture");
        List<AudioClip> clips = manager.audioManager.bgms.OfType<AudioClip>().Concat(preparer.assets.clips).Distinct().ToList();
        var renderedBeforePlay = clips.Where(c => c.isRendered).ToHashSet();
        int rasterisedBeforePlay = pictures.rasterised;

        double longest = 0;
        int frames = 0, musicFrames = 0;
        Tap(host);
        for (; frames < 60 * 90 && manager.stageCounter < 2; frames++)
        {
            longest = Math.Max(longest, Frame(host, preparer, pictures, mixer, mix, inPlay: true));
            if (manager.audioManager.audioSource_BGM.isPlaying && mixer.voicesMixed > 0) musicFrames++;
        }
        Assert.Equal(2, manager.stageCounter);
        // Into the second stage, whose tips were readied with the scene as well, though none existed then.
        Assert.True(host.RunUntil(() => manager.state == GameManager.State.StageTitle, 600));
        Tap(host);
        for (int i = 0; i < 60 * 10; i++, frames++) longest = Math.Max(longest, Frame(host, preparer, pictures, mixer, mix, inPlay: true));

        output.WriteLine($"{frames} frames of play, the longest {longest:F2} ms; {pictures.rasterised} picture sizes readied at load: {string.Join(", ", drawnInPlay.Order())}");
        Assert.Contains(NewPicture, drawnInPlay);
        Assert.Contains(SecondStagePicture, drawnInPlay);
        Assert.Contains(PictureSizes.ParticleDot, drawnInPlay);
        Assert.Contains("bosses/warden_hull", drawnInPlay);
        Assert.Contains("bullets/enemy/seeker", drawnInPlay);
        Assert.Equal(0, pictures.missed);
        Assert.Equal(rasterisedBeforePlay, pictures.rasterised);
        Assert.True(musicFrames > 60, "the first track never sounded");
        // Nothing rendered a clip during play: without the start-up's workers here, the rest stay unrendered.
        Assert.Equal(renderedBeforePlay, clips.Where(c => c.isRendered).ToHashSet());
    }

    /// <summary>One frame as the window runs it; the milliseconds it took when it is a frame of play.</summary>
    private double Frame(HeadlessHost host, ScenePreparer<StandInTexture> preparer, PictureTextures<StandInTexture> pictures,
        VoiceMixer mixer, float[] mix, bool inPlay)
    {
        var watch = Stopwatch.StartNew();
        GameRuntime runtime = host.runtime;
        runtime.Tick(HeadlessHost.FrameTime, () => mixer.TakeOneShots(runtime.audio.PendingOneShots));
        Scene scene = host.scene;
        Camera camera = scene.MainCamera!;
        bool loaded = preparer.Prepare(scene, PictureSizes.PixelsPerUnit(camera, TargetWidth, TargetHeight), 1f);
        Assert.Equal(!inPlay, loaded);
        mixer.Follow(scene.audioSources.Items);
        mixer.Mix(mix);
        pictures.UploadFinished();
        float ppu = PictureSizes.PixelsPerUnit(camera, TargetWidth, TargetHeight);
        foreach (Renderer r in scene.Renderers)
        {
            if (!r.isVisible || !PictureSizes.Of(r, r.entity.lossyScale, ppu, out string name, out float px)) continue;
            if (r is ParticleSystem { particleCount: 0 } || r is TrailRenderer { positionCount: < 2 }) continue;
            Assert.NotNull(pictures.Get(name, px));
            if (inPlay) drawnInPlay.Add(name);
        }
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Tap(HeadlessHost host)
    {
        host.input.SetMouseButton(0, true);
        host.Tick();
        host.input.SetMouseButton(0, false);
    }

    /// <summary>
    /// The game's content with a short, fast first stage of a new tip (a picture at two scales, sparks, a
    /// trail) and others, to a track of its own; and a second stage of one more new tip and track.
    /// </summary>
    private string BeaconContent()
    {
        string content = Path.Combine(folder, "content");
        CopyFolder(Repository.Content(), content);
        File.WriteAllText(Path.Combine(content, "art", "stages", "beacon.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="120" height="160">
              <path d="M60 4 L116 80 L60 156 L4 80 Z" fill="#40ffd0" fill-opacity="0.6" stroke="#c0fff0" stroke-width="6"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(content, "templates", "stages", "beacons.json"), """
            {
              "extends": "stages/empty",
              "name": "BeaconsTip",
              "children": [
                { "name": "Beacon", "position": [-4, 0], "scale": 1.5, "components": [ { "type": "SpriteRenderer", "sprite": "stages/beacon" } ],
                  "children": [ { "name": "Light", "position": [0, 3], "scale": 0.4, "components": [ { "type": "SpriteRenderer", "sprite": "stages/beacon" } ] } ] },
                { "name": "Sparks", "position": [4, 0], "components": [ { "type": "ParticleSystem", "startSize": 0.6, "sizeRandomness": 0.3, "endSizeScale": 0.2 } ] },
                { "name": "Wake", "position": [0, 10], "components": [ { "type": "TrailRenderer", "sprite": "stages/beacon", "startWidth": 0.9, "time": 1 } ] }
              ]
            }
            """);
        File.WriteAllText(Path.Combine(content, "art", "stages", "lantern.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="80" height="80">
              <circle cx="40" cy="40" r="34" fill="#ffb040" fill-opacity="0.5" stroke="#fff0c0" stroke-width="5"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(content, "templates", "stages", "lanterns.json"), """
            {
              "extends": "stages/empty",
              "name": "LanternsTip",
              "children": [ { "name": "Lantern", "position": [3, 5], "scale": 2, "components": [ { "type": "SpriteRenderer", "sprite": "stages/lantern" } ] } ]
            }
            """);
        // The first stage's boss leaves as soon as it has come in and fired a few volleys.
        File.WriteAllText(Path.Combine(content, "templates", "stages", "boss_brief.json"), """
            {
              "extends": "stages/boss_warden",
              "children": [ { "name": "Warden", "components": [ { "type": "BattleTimer", "time": 3 } ] } ]
            }
            """);
        foreach (string track in new[] { "beacons", "lanterns" })
            File.Copy(Path.Combine(content, "audio", "music", "stage1.json"), Path.Combine(content, "audio", "music", track + ".json"));
        string stagesFile = Path.Combine(content, "stages", "normal.json");
        JsonNode stages = JsonNode.Parse(File.ReadAllText(stagesFile))!;
        JsonNode first = stages["stages"]![0]!;
        first["music"] = NewTrack;
        first["stageLength"] = 6;
        first["stageSpeed"] = 12;
        first["PreInstantiate"] = 3;
        first["stageTips"] = new JsonArray("stages/beacons", "stages/columns", "stages/drift", "stages/pillars");
        first["bossStageTips"] = new JsonArray("stages/boss_brief");
        JsonNode second = stages["stages"]![1]!;
        second["music"] = SecondStageTrack;
        second["stageLength"] = 4;
        second["stageSpeed"] = 12;
        second["stageTips"] = new JsonArray("stages/lanterns");
        File.WriteAllText(stagesFile, stages.ToJsonString());
        return content;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
