namespace Tandrel.Services;

/// <summary>How a shown rewarded ad ended.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
