/*
 * Plays the registered game scenes on a headless host with the repository's own content, and
 * checks what follows a run when there is no title scene to go back to. The test registers the
 * scenes, ticks once so that a first GameManager can be found, asks it for the title, then looks
 * the manager up again and compares the two. The seed, the last score and the log switch are
 * static, so the cleanup sets them even when a check fails.
 */
using Tandrel.Flow;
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
using Tandrel.Content;

namespace Tandrel.Desktop.Tests;

public class GameScenesTests
{
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tandrel.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Tandrel.sln above the test assembly");
    }

    [Fact]
    public void Without_a_title_screen_a_finished_run_is_followed_by_a_fresh_one()
    {
        string data = Directory.CreateTempSubdirectory("tandrel-scenes").FullName;
        try
        {
            var host = new HeadlessHost(data);
            Assert.Equal("Main", Program.RegisterGameScenes(host.runtime, RepositoryContent()));
            // A recognisable seed: if the second run kept it, the check for a different seed below
            // would fail.
            GameManager.seed = 424242;
            host.Load("Main");
            host.Tick();
            GameManager first = GameManager.FindGameManagerInWorld()!;

            first.LoadTitle();
            host.Tick(2);

            GameManager? next = GameManager.FindGameManagerInWorld();
            Assert.NotNull(next);
            Assert.NotSame(first, next);
            Assert.Equal(GameManager.State.StageTitle, next.state);
            Assert.NotEqual(424242, GameManager.seed);
            // The run left after its first tick hands on a score of 0, not the -1 that the cleanup
            // sets.
            Assert.Equal(0, GameManager.lastScore);
        }
        finally
        {
            GameManager.seed = 0;
            GameManager.lastScore = -1;
            Debug.logEnabled = true;
            Directory.Delete(data, recursive: true);
        }
    }
}
