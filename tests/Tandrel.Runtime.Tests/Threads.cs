using System.Runtime.ExceptionServices;

namespace Tandrel.Runtime.Tests;

/// <summary>Work run on threads of its own, all started together, for tests of games that must not meet.</summary>
public static class Threads
{
    /// <summary>Each piece of work on a new thread; what each returned, in order, once all are done (or what one threw).</summary>
    public static T[] RunTogether<T>(params Func<T>[] work)
    {
        var results = new T[work.Length];
        var failures = new Exception?[work.Length];
        Thread[] threads = work.Select((w, i) => new Thread(() =>
        {
            try { results[i] = w(); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();
        if (failures.FirstOrDefault(f => f is not null) is { } failure) ExceptionDispatchInfo.Throw(failure);
        return results;
    }
}
