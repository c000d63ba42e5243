namespace Tandrel.Content;

/// <summary>
/// One stage of a stage set as the content gives it: the values a stage generator is filled with, and the
/// stage's music. The lists are the content's own; copy them into a generator, which uses its pool up.
/// </summary>
public sealed class StageSettings
{
    public string stageName = "";
    public AudioClip? music;
    public float StageTipSize;
    public int stageLength;
    public float stageSpeed;
    public Template? emptyStageTip;
    public Template? itemStageTip;
    public List<Template> stageTips = new();
    public List<Template> bossStageTips = new();
    public int PreInstantiate;

    internal static readonly string[] Keys =
        { "stageName", "music", "StageTipSize", "stageLength", "stageSpeed", "emptyStageTip", "itemStageTip", "stageTips", "bossStageTips", "PreInstantiate" };
}
