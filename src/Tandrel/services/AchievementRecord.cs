namespace Tandrel.Services;

/// <summary>One achievement: its progress in percent and, once complete, when it was first unlocked (UTC; null if not known).</summary>
public sealed class AchievementRecord
{
    public string id = "";
    public double progress;
    public DateTime? unlocked;

    public bool IsUnlocked() => progress >= LocalGameServices.FullProgress;
}
