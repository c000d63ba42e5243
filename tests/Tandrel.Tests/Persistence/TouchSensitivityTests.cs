/*
 * Checks what loading does with the touch sensitivity in a save file. Load writes a small file
 * with the given raw JSON as that value, starts a scene and returns the record; the tests then
 * compare the value and the warnings in the host's log. Numbers outside 0 to 4 go to the nearer
 * end, values that are not numbers become the default 1, and both cases log one warning.
 */
using Tandrel.Persistence;

namespace Tandrel.Tests.Persistence;

public class TouchSensitivityTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    public TouchSensitivityTests() => host = new HeadlessHost(dataPath: folder.path);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private SaveData Load(string sensitivity)
    {
        // The text goes in unquoted, so a row can supply a number, string, bool or array. Known
        // values stand before and after it, to show that reading carries on past a bad one.
        File.WriteAllText(folder.File(SaveDataManager.SaveFileName),
            "{\"highScore\":4321,\"gameOption\":{\"bgmVolume\":0.25,\"touchSensitivity\":" + sensitivity + "},\"victoryTimes\":7}");
        SaveDataManager? manager = null;
        host.Load(s => manager = s.CreateEntity("GameController").AddComponent<SaveDataManager>());
        return manager!.GetData();
    }

    private string[] Warnings() => host.logged.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();

    // What the file says, what the record holds after loading, and what the warning names.
    [Theory]
    [InlineData("-0.5", 0f, "touchSensitivity -0.5")]
    [InlineData("-1e39", 0f, "touchSensitivity -Infinity")]
    [InlineData("250", 4f, "touchSensitivity 250")]
    [InlineData("1e39", 4f, "touchSensitivity Infinity")]
    [InlineData("\"fast\"", 1f, "touchSensitivity \"fast\"")]
    [InlineData("\"NaN\"", 1f, "touchSensitivity \"NaN\"")]
    [InlineData("true", 1f, "touchSensitivity true")]
    [InlineData("[2]", 1f, "touchSensitivity [2]")]
    public void AnOutOfRangeOrUnreadableSensitivityIsClampedWithOneWarningAndTheRestOfTheRecordKept(string inFile, float loaded, string named)
    {
        // 1e39 is beyond the largest float, about 3.4e38, so it is read as Infinity and then
        // clamped to 4. The string "NaN" is not taken as a number and gives 1.
        SaveData data = Load(inFile);
        Assert.Equal(loaded, data.gameOption.touchSensitivity);
        Assert.Equal((4321L, 7, 0.25f), (data.highScore, data.victoryTimes, data.gameOption.bgmVolume));
        Assert.Contains(named, Assert.Single(Warnings()));
        // The file itself is left as it was until the next save.
        Assert.Contains(inFile, File.ReadAllText(folder.File(SaveDataManager.SaveFileName)));
    }

    /// <summary>
    /// Both ends of the range, 0 and 4, are valid and must not trigger the clamp warning.
    /// </summary>
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("0.3", 0.3f)]
    [InlineData("1", 1f)]
    [InlineData("4", 4f)]
    public void ASensitivityTheMenuCouldGiveLoadsAsItIsWithoutAWarning(string inFile, float loaded)
    {
        SaveData data = Load(inFile);
        Assert.Equal(loaded, data.gameOption.touchSensitivity);
        Assert.Empty(Warnings());
    }
}
