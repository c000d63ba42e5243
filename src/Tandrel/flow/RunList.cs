using Tandrel.Persistence;

namespace Tandrel.Flow;

/// <summary>Files a finished run into a mode's list of best runs, best score first.</summary>
public static class RunList
{
    /// <summary>
    /// Puts <paramref name="run"/> just before the first record that scored strictly less, so a tie goes after
    /// the runs it ties with; a run that beats no record is not filed. Either way the list comes back with no
    /// more than ten (a file may have held more).
    /// </summary>
    public static RunData[] File(RunData[] list, RunData run)
    {
        int place = Array.FindIndex(list, r => r.score < run.score);
        if (place < 0 && list.Length <= SaveData.RunListLength) return list;
        var records = new List<RunData>(list);
        if (place >= 0) records.Insert(place, run);
        while (records.Count > SaveData.RunListLength) records.RemoveAt(records.Count - 1);
        return records.ToArray();
    }
}
