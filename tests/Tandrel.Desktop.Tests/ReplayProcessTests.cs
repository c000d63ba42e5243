/*
 * Records a run on a headless host in this process, saves it, and has the game's executable play
 * it again to see whether it comes out the same. Record drives the input and the recorder frame by
 * frame; Verify starts the executable on a file and returns its exit code and output. The one test
 * feeds Verify the good file twice, then a copy with a changed checksum and one cut short. All
 * files live in one temporary folder, deleted by Dispose.
 */
using System.Diagnostics;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Scenes;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests;

/// <summary>A run recorded in this process, verified by the game's executable in processes of their own.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tandrel-replay-test-").FullName;
    private readonly ITestOutputHelper output;

    public ReplayProcessTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Twenty seconds of a Hard run flown by a sweeping finger with the fire button held now and then, on a seed the
    /// game draws itself from the clock, as a run started without one does.
    /// </summary>
    private Replay Record()
    {
        using var host = new HeadlessHost(Path.Combine(folder, "record"));
        GameScenes.Register(host.runtime, Repository.Content(), seed: null);
        GameManager.gameMode = GameManager.GameMode.Hard;
        GameManager.aircraftType = PlayerController.AircraftType.Type_A;
        var recorder = new ReplayRecorder(host.runtime);
        host.Load(MainScene.Name);
        // 1200 frames at 60 to the second, which should give the 20 checksums the test counts, one
        // for each second.
        for (int frame = 1; frame <= 20 * 60; frame++)
        {
            // Held for 40 frames out of every 120, so presses and releases both get recorded.
            host.input.SetMouseButton(0, frame % 120 < 40);
            float t = frame / 60f;
            // The finger stays within x 70 to 470 and y 50 to 350; the two sines run at different
            // speeds, so the path does not simply go back and forth along a line.
            host.input.SetFinger(0, new Vector2(270f + 200f * MathF.Sin(t), 200f + 150f * MathF.Sin(t * 0.7f)));
            // The input is set before this call, and the two recorder calls must enclose the tick
            // they record.
            recorder.BeforeFrame();
            host.Tick();
            recorder.AfterFrame();
        }
        return recorder.replay!;
    }

    private (int code, string stdout, string stderr) Verify(string file)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Tandrel.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is added on its own, so a path with spaces needs no quoting.
        foreach (string a in new[] { exe, "--verify-replay", file, "--content", Repository.Content(), "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both streams are read while the process runs. Waiting for its end first could hang,
        // because a process blocks once a pipe nobody reads is full.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        output.WriteLine($"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void ARunRecordedHereVerifiesInTwoOtherProcessesAndAnEditedOrBrokenOneIsRefused()
    {
        Replay replay = Record();
        Assert.Equal(20, replay.checksums.Count);
        string good = Path.Combine(folder, "good.replay");
        replay.Save(good);

        // Two separate processes must agree, so the result cannot hang on anything left in this
        // one.
        for (int i = 0; i < 2; i++)
        {
            (int code, string stdout, _) = Verify(good);
            Assert.Equal(0, code);
            Assert.Contains("1200 frames", stdout);
            Assert.Contains("played as recorded", stdout);
        }

        // One second's checksum changed stands for a run that went another way in that second.
        replay.checksums[12] = replay.checksums[12] with { dice = replay.checksums[12].dice ^ 1 };
        string edited = Path.Combine(folder, "edited.replay");
        replay.Save(edited);
        (int editedCode, _, string editedErrors) = Verify(edited);
        Assert.Equal(1, editedCode);
        // Index 12 is the thirteenth second, which ends at frame 13 * 60 = 780. Flipping the
        // lowest bit of its dice value is certain to change it.
        Assert.Contains("by frame 780 (second 13): the dice differ", editedErrors);

        string broken = Path.Combine(folder, "broken.replay");
        // The first 100 bytes only, so the file starts properly and then stops.
        File.WriteAllBytes(broken, File.ReadAllBytes(good)[..100]);
        (int brokenCode, _, string brokenErrors) = Verify(broken);
        Assert.Equal(1, brokenCode);
        Assert.Contains("is cut short", brokenErrors);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
