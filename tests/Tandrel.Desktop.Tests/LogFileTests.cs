/*
 * Checks which lines reach the log file once the game's own logging is switched off. The game
 * writes through Debug, whose lines arrive through the runtime log that LogFile listens to, while
 * the host writes through LogFile.Info. The file is read after both objects are disposed, then
 * filtered and compared in order.
 */
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Platform;

namespace Tandrel.Desktop.Tests;

public class LogFileTests
{
    [Fact]
    public void With_the_games_log_off_its_warnings_and_errors_and_the_hosts_own_lines_still_reach_the_file()
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-log").FullName;
        try
        {
            // The log is disposed before the host, and both before the file is read and its folder
            // deleted.
            using (var host = new HeadlessHost())
            using (var log = new LogFile(folder))
            {
                log.Listen(host.runtime.log);
                Debug.Log("game information while on");
                Debug.logEnabled = false;
                Debug.Log("game information while off");
                Debug.LogWarning("game warning while off");
                Debug.LogError("game error while off");
                LogFile.Info("host information");
            }
            // Only this test's lines: the host's own lines are process-wide, and another test may write one meanwhile.
            IEnumerable<string> lines = File.ReadAllLines(Path.Combine(folder, LogFile.FileName)).Where(l => l.Contains(" game ") || l.EndsWith(" host information"));

            // Everything up to the first space is cut off each line, so the comparison starts at
            // the level, which is padded to eight characters.
            Assert.Equal(new[]
            {
                "Info    game information while on",
                "Warning game warning while off",
                "Error   game error while off",
                "Info    host information",
            }, lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
