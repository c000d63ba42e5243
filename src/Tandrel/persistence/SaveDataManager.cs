using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tandrel.Services;

namespace Tandrel.Persistence;

/// <summary>
/// Owns the scene's save record: loads it when the scene starts, hands it to whoever asks, and writes it
/// when told. Its set-up runs before every other component's, so the record is in place before anyone
/// reads it.
/// </summary>
[RunOrder(LoadOrder)]
public sealed class SaveDataManager : Behaviour
{
    /// <summary>Earlier than any other set-up in either scene.</summary>
    public const int LoadOrder = -1000;

    public const string SaveFileName = ".savedata.json";

    /// <summary>An unreadable save is renamed to this plus the time it was set aside, not overwritten.</summary>
    public const string UnreadableSuffix = ".broken-";

    private SaveData saveData = new();

    /// <summary>What kept the last save from the disk (it names the file), or null once a save got through: the interface tells the player.</summary>
    public static string? lastSaveProblem => GameRuntime.Current.Slot<SaveReport>().problem;

    /// <summary>The running game's, so it outlives the scene whose save failed (the title shows it after a run).</summary>
    private sealed class SaveReport
    {
        public string? problem;
    }

    /// <summary>The file at the path could not be read when last loaded, so the next save keeps it aside first.</summary>
    private bool keepUnreadableFile;

    protected override void Awake() => Load();

    /// <summary>The record in use; changes stay in memory until the next <see cref="Save"/>.</summary>
    public SaveData GetData() => saveData;

    public string GetSaveDataFilePath() => PersistentFiles.PathOf(SaveFileName);

    /// <summary>
    /// Replaces the record in use from the file. No file means a first start: a fresh record. A file that
    /// cannot be read as a record also gives a fresh record, and is left where it is until the next save
    /// moves it aside.
    /// </summary>
    public void Load()
    {
        keepUnreadableFile = false;
        // A save cut short before its rename leaves its temporary file; the save before it stands.
        string leftover = SaveFileName + PersistentFiles.TempSuffix;
        if (PersistentFiles.Exists(leftover)) PersistentFiles.Delete(leftover);
        if (!PersistentFiles.Exists(SaveFileName))
        {
            saveData = new SaveData();
            return;
        }
        string? text = PersistentFiles.ReadAllText(SaveFileName);
        if (text != null && (JsonUtility.TryFromJson(text, out SaveData? loaded) || TryWithoutOptionsThatAreNotNumbers(text, out loaded)))
        {
            FillMissingParts(loaded);
            string? clamped = loaded.gameOption.ClampTouchSensitivity();
            if (clamped != null) Debug.LogWarning($"The save file's {clamped}");
            saveData = loaded;
            return;
        }
        Debug.LogWarning($"The save file {GetSaveDataFilePath()} could not be read; starting from a fresh record");
        saveData = new SaveData();
        keepUnreadableFile = true;
    }

    /// <summary>
    /// Writes the record in use over the file, through a temporary file and one rename so the old save
    /// survives a crash mid-write. Returns in every case: a refused write is logged, left in
    /// <see cref="lastSaveProblem"/> for the interface, and the game goes on.
    /// </summary>
    public void Save()
    {
        if (keepUnreadableFile)
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string? asideName = PersistentFiles.MoveAside(SaveFileName, UnreadableSuffix + stamp);
            if (asideName != null) Debug.LogWarning($"Kept the unreadable save file as {asideName}");
            keepUnreadableFile = false;
        }
        string reset = saveData.gameOption.ResetValuesThatAreNotNumbers();
        if (reset.Length > 0) Debug.LogWarning($"Options that were not a number were saved at their defaults: {reset}");

        SaveReport report = GameRuntime.Current.Slot<SaveReport>();
        if (PersistentFiles.TryWriteAllText(SaveFileName, JsonUtility.ToJson(saveData), out string? reason))
        {
            report.problem = null;
            return;
        }
        // Said once until a save gets through again: the game saves at every stage and run end.
        if (report.problem is not null) return;
        report.problem = $"The game's progress could not be saved to {GetSaveDataFilePath()}";
        Debug.LogError($"{report.problem}: {reason}");
        GameRuntime.Current.Slot<ServiceNotices>().Post(RefusedNotice);
    }

    /// <summary>The line the title shows once when the save file is refused.</summary>
    public const string RefusedNotice = "Progress cannot be saved: the data folder refuses writes";

    /// <summary>Starts the player's progress over: a fresh record, saved at once. Without a save file there is nothing to reset.</summary>
    public void DeleteData()
    {
        if (!PersistentFiles.Exists(SaveFileName)) return;
        saveData = new SaveData();
        Save();
    }

    /// <summary>The options that are plain numbers in the file.</summary>
    private static readonly string[] OptionNumbers = [nameof(GameOption.bgmVolume), nameof(GameOption.seVolume), nameof(GameOption.touchSensitivity)];

    /// <summary>
    /// A hand-edited option that is not a number ("fast", true) would otherwise cost the whole record: the file is
    /// read again without it, the option keeps its fresh value, and each one left out is named in a warning.
    /// </summary>
    private static bool TryWithoutOptionsThatAreNotNumbers(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveData? loaded)
    {
        loaded = null;
        JsonObject? options;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
            options = (root as JsonObject)?[nameof(SaveData.gameOption)] as JsonObject;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        if (root is null || options is null) return false;

        var dropped = new List<string>();
        foreach (string name in OptionNumbers)
        {
            if (options[name] is not { } value || value.GetValueKind() == JsonValueKind.Number) continue;
            dropped.Add($"{name} {value.ToJsonString()}");
            options.Remove(name);
        }
        if (dropped.Count == 0 || !JsonUtility.TryFromJson(root.ToJsonString(), out loaded)) return false;
        foreach (string d in dropped) Debug.LogWarning($"The save file's option {d} is not a number; using its default");
        return true;
    }

    /// <summary>
    /// A file may say null where a part belongs (hand-edited, or written by something else); the record in
    /// use never lacks a part and its run lists never hold a missing place.
    /// </summary>
    private static void FillMissingParts(SaveData data)
    {
        data.foundItems ??= new bool[SaveData.FoundItemSlots];
        data.runDatas = FillRunList(data.runDatas);
        data.runDatas_hard = FillRunList(data.runDatas_hard);
        data.runDatas_endless = FillRunList(data.runDatas_endless);
        data.achievements ??= new Achievements();
        data.gameOption ??= new GameOption();
    }

    private static RunData[] FillRunList(RunData[]? list)
    {
        if (list == null) return SaveData.EmptyRunList();
        for (int i = 0; i < list.Length; i++)
        {
            list[i] ??= new RunData();
            list[i].itemIDs ??= [];
        }
        return list;
    }
}
