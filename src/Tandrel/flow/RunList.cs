using Tandrel.Persistence;

namespace Tandrel.Flow;

/// <summary>Files a finished run into a mode's list of best runs, best score first.</summary>
public static class RunList
{
    /// <summary>
    /// Puts <paramref name="run"/> just before the first record that scored strictly less, so a tie goes after
    /// the runs it ties with; a run that beats no record is not filed. The list never holds more than ten.
    /// </summary>
    public static RunData[] File(RunData[] list, RunData run)
    {
        var records = new List<RunData>(list);
        int place = records.FindIndex(r => r.score < run.score);
        if (place < 0) return list;
        records.Insert(place, run);
        while (records.Count > SaveData.RunListLength) records.RemoveAt(records.Count - 1);
        return records.ToArray();
    }
}
