namespace Tandrel.Persistence;

/// <summary>Flags earned once and kept for good; the stage clears unlock further aircraft.</summary>
public sealed class Achievements
{
    public bool stageClear_1;
    public bool stageClear_2;
    public bool stageClear_3;
    public bool stageClear_4;
    public bool stageClear_5;
    public bool defeatSecretBoss;
    public bool completeCollection;
}
