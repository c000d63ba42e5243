using Tandrel.Flow;

namespace Tandrel.Stage;

/// <summary>
/// Builds one stage as a column of tips laid one above the other, scrolls them down while the run is played
/// and renews them from the top. Normal and boss tips are drawn with the run's stage dice, so a seed fixes
/// the layout.
/// </summary>
public sealed class StageGenerator : Behaviour
{
    public enum StageTipType
    {
        Normal = 0,
        Empty = 1,
        Item = 2,
        Boss = 3,
    }

    public const float DefaultTipSize = 51.2f;
    public const int DefaultStageLength = 15;

    public string stageName = "";
    /// <summary>Height of one tip, and the distance between consecutive tips.</summary>
    public float StageTipSize = DefaultTipSize;
    /// <summary>Where the boss tip comes in the sequence, counted from 0.</summary>
    public int stageLength = DefaultStageLength;
    private int currentTipIndex;
    private GameManager? gameManager;
    /// <summary>World units per second of scaled time.</summary>
    public float stageSpeed = 1f;
    public Template? emptyStageTip;
    public Template? itemStageTip;
    /// <summary>The normal tips this stage can still draw; each drawn tip leaves the pool until it is reset.</summary>
    public List<Template> stageTips = new();
    public List<Template> bossStageTips = new();
    /// <summary>How many tips are alive at once.</summary>
    public int PreInstantiate;
    /// <summary>The live tips, oldest (lowest) first.</summary>
    [RuntimeState] public List<Entity> generatedStageList = new();
    private Template[] stageTipsBackup = [];

    protected override void Awake() => stageTipsBackup = stageTips.ToArray();

    /// <summary>Starts the stage from its first tip.</summary>
    public void Initialize()
    {
        currentTipIndex = 0;
        UpdateStage(PreInstantiate);
    }

    protected override void Update()
    {
        if (generatedStageList.Count == 0) return;
        GameManager? manager = Manager();
        // The stage stands still for the stage title, the pause and the continue offer, and keeps moving while a lost run fades out.
        if (manager is null || (manager.state != GameManager.State.Playing && manager.state != GameManager.State.GameOver)) return;

        float step = stageSpeed * Time.deltaTime;
        for (int i = 0; i < generatedStageList.Count; i++)
        {
            Entity tip = generatedStageList[i];
            if (tip.Exists()) tip.position -= (Vector3)(tip.up * step);
        }

        Entity oldest = generatedStageList[0];
        if (!oldest.Exists() || oldest.position.y < -StageTipSize * (int)(PreInstantiate * 0.5f)) UpdateStage(1);
    }

    private void UpdateStage(int times)
    {
        for (int i = 0; i < times; i++)
        {
            generatedStageList.Add(GenerateStage(TypeAt(currentTipIndex)));
            currentTipIndex++;
            if (generatedStageList.Count > PreInstantiate) DestroyOldestStage();
        }
    }

    private StageTipType TypeAt(int index)
    {
        if (index == stageLength) return StageTipType.Boss;
        if (index == stageLength / 2) return StageTipType.Item;
        if (index == 0 || stageTips.Count == 0 || index > stageLength) return StageTipType.Empty;
        return StageTipType.Normal;
    }

    private Entity GenerateStage(StageTipType type)
    {
        GameManager manager = Manager() ?? throw new InvalidOperationException($"Stage '{stageName}' found no game manager to draw its tips with");
        float y = 0f;
        if (generatedStageList.Count > 0)
        {
            Entity newest = generatedStageList[^1];
            if (newest.Exists()) y = newest.position.y + StageTipSize;
        }

        Template? template = type switch
        {
            StageTipType.Boss => bossStageTips[manager.dice_stage.Range(0, bossStageTips.Count)],
            StageTipType.Item => itemStageTip,
            StageTipType.Normal when stageTips.Count > 0 => DrawNormalTip(manager),
            _ => emptyStageTip,
        };
        if (template is null) throw new InvalidOperationException($"Stage '{stageName}' has no {type} tip to place");
        return Instantiate(template, new Vector3(0f, y, 0f), 0f);
    }

    /// <summary>No normal tip is used twice in one stage: the drawn one leaves the pool.</summary>
    private Template DrawNormalTip(GameManager manager)
    {
        int index = manager.dice_stage.Range(0, stageTips.Count);
        Template tip = stageTips[index];
        stageTips.RemoveAt(index);
        return tip;
    }

    public void DestroyAllStages()
    {
        for (int i = 0; i < generatedStageList.Count; i++) Destroy(generatedStageList[i]);
        generatedStageList.Clear();
    }

    /// <summary>Gives the stage all its tips again, for the next time it is played.</summary>
    public void ResetStageTipPool()
    {
        stageTips.Clear();
        stageTips.AddRange(stageTipsBackup);
    }

    private void DestroyOldestStage()
    {
        Entity oldest = generatedStageList[0];
        generatedStageList.RemoveAt(0);
        Destroy(oldest);
    }

    /// <summary>The tip that dropped items ride on so they scroll with the stage; needs at least two live tips.</summary>
    public Entity GetMiddleOfStageTip() => generatedStageList[(int)MathF.Ceiling(generatedStageList.Count * 0.5f)];

    private GameManager? Manager() => gameManager ??= GameManager.FindGameManagerInWorld();
}
