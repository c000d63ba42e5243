using Tandrel.Runs;

namespace Tandrel.Scenes;

/// <summary>What playing a replay again came to: the frames played and where it went another way, or the content's problems.</summary>
public sealed record ReplayVerdict(int frames, ReplayDivergence? divergence, IReadOnlyList<ContentProblem> problems)
{
    public bool same => divergence is null && problems.Count == 0;
}
