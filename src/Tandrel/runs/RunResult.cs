using System.Text;
using System.Text.Json;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>What a headless run came to, and its one line of JSON.</summary>
public sealed class RunResult
{
    public required string version;
    public required RunSettings settings;
    /// <summary>The aircraft flown.</summary>
    public PlayerController.AircraftType aircraft;
    /// <summary>The last stage started, counted as the stage counter counts.</summary>
    public int stage;
    public int cleared;
    public long score;
    public int kills;
    public int items;
    public int deaths;
    /// <summary>Every frame ticked, titles and fades included.</summary>
    public int frames;
    /// <summary>Frames of play, while the run was being played.</summary>
    public int playFrames;
    /// <summary>The run came to its end and went to the title, won or lost.</summary>
    public bool over;
    /// <summary>The run was still going when it reached its longest allowed length.</summary>
    public bool cut;
    public string? replay;
    /// <summary>What stopped the run, when it threw.</summary>
    public string? error;
    public readonly List<StageRecord> stages = new();

    /// <summary>The run ended with its last stage cleared.</summary>
    public bool won => over && error is null && stages.Count > 0 && stages[^1].cleared;

    public double seconds => playFrames / (double)Flow.GameManager.FrameRate;

    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("version", version);
            json.WriteNumber("seed", settings.seed);
            json.WriteString("mode", settings.mode.ToString().ToLowerInvariant());
            json.WriteString("aircraft", aircraft.ToString());
            json.WriteNumber("stage", stage);
            json.WriteNumber("cleared", cleared);
            json.WriteNumber("score", score);
            json.WriteNumber("kills", kills);
            json.WriteNumber("items", items);
            json.WriteNumber("deaths", deaths);
            json.WriteNumber("frames", frames);
            json.WriteNumber("seconds", Math.Round(seconds, 2));
            if (cut) json.WriteBoolean("cut", true);
            if (replay is null) json.WriteNull("replay");
            else json.WriteString("replay", replay);
            if (error is not null) json.WriteString("error", error);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
