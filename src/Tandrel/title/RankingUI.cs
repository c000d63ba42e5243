using Tandrel.Flow;
using Tandrel.Persistence;

namespace Tandrel.Title;

/// <summary>
/// Fills the rows of one mode's list of best runs from the save record, once per visit of the title: score, aircraft
/// and items of each run played. A row whose items overflow its own view takes the pointer, so it can be scrolled;
/// a row whose items fit lets drags through to the list around it.
/// </summary>
public sealed class RankingUI : Behaviour
{
    public const string ScorePrefix = "Score: ";

    public GameManager.GameMode gameMode;
    /// <summary>The rows, best first.</summary>
    public RankingUIElement[] elements = [];
    public Image?[] viewPorts = [];
    private TitleManager? titleManager;

    protected override void Start()
    {
        titleManager = TitleManager.FindTitleManagerInWorld();
        if (titleManager is null) return;
        SaveData data = titleManager.saveDataManager.GetData();
        RunData?[]? list = gameMode switch
        {
            GameManager.GameMode.Normal => data.runDatas,
            GameManager.GameMode.Hard => data.runDatas_hard,
            GameManager.GameMode.Endless => data.runDatas_endless,
            _ => null,
        };
        if (list is not null)
        {
            for (int i = 0; i < elements.Length; i++)
            {
                if (i < list.Length && list[i] is { wasPlayed: true } run) ShowRun(elements[i], run, titleManager.allSprites);
                else ShowEmpty(elements[i]);
            }
        }
        viewPorts = new Image?[elements.Length];
        for (int i = 0; i < elements.Length; i++) viewPorts[i] = elements[i].scrollRect?.viewport?.GetComponent<Image>();
    }

    protected override void Update()
    {
        for (int i = 0; i < elements.Length && i < viewPorts.Length; i++)
        {
            if (viewPorts[i] is not { } port) continue;
            Scrollbar? bar = elements[i].scrollRect?.verticalScrollbar;
            bool scrolls = bar is not null && bar.size < 1f;
            port.raycastTarget = scrolls;
            // Its scrollbar shows only where there is something to scroll to.
            bar?.entity.SetActive(scrolls);
        }
    }

    private static void ShowRun(RankingUIElement row, RunData run, TitleManager.AllSprites sprites)
    {
        row.shipImage.entity.SetActive(true);
        // A number the game does not know (a save from elsewhere) shows the mystery picture instead of failing.
        row.shipImage.sprite = sprites.ShipOrUnknown(run.playerType);
        row.scoreText.text = ScorePrefix + run.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int[] ids = run.itemIDs ?? [];
        for (int j = 0; j < row.itemImages.Length; j++)
        {
            Image slot = row.itemImages[j];
            bool shown = j < ids.Length;
            slot.entity.SetActive(shown);
            if (shown) slot.sprite = sprites.ItemOrUnknown(ids[j]);
        }
    }

    private static void ShowEmpty(RankingUIElement row)
    {
        row.shipImage.entity.SetActive(false);
        row.scoreText.text = "";
        foreach (Image slot in row.itemImages) slot.entity.SetActive(false);
    }
}
