using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Title;

namespace Tandrel.Stage;

/// <summary>
/// Keeps the game's designed picture shape on any screen with bars at the sides or above and below, hands the
/// graphic quality to the host as its resolution factor, and scrolls the camera up when told to.
/// </summary>
public sealed class CameraController : Behaviour
{
    public enum ScreenRatioType
    {
        Normal = 0,
        Fixed = 1,
    }

    public const float LowQualityFactor = 0.5f;
    public const float MediumQualityFactor = 1f;
    public const float HighQualityFactor = 1.5f;

    public ScreenRatioType screenRatioType = ScreenRatioType.Fixed;
    /// <summary>The designed screen shape; only the ratio of width to height counts.</summary>
    public Vector2 baseSize = new(9f, 16f);
    /// <summary>World units per second of scaled time.</summary>
    public float moveSpeed;
    [RuntimeState] public bool isStopped;
    private Camera? _camera;
    private GameManager? gameManager;
    private TitleManager? titleManager;
    private float qualityMultiplier = MediumQualityFactor;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        gameManager = GameManager.FindGameManagerInWorld();
        titleManager = TitleManager.FindTitleManagerInWorld();
        isStopped = true;
    }

    public void BeginScroll() => isStopped = false;

    public void StopScroll() => isStopped = true;

    protected override void Update()
    {
        if (screenRatioType == ScreenRatioType.Fixed && _camera is not null) FitToScreen(_camera);
        ApplyGraphicQuality();
        if (!isStopped) entity.position += new Vector3(0f, moveSpeed * Time.deltaTime, 0f);
    }

    /// <summary>Full width with bars above and below on a narrower screen, full height with bars at the sides otherwise.</summary>
    private void FitToScreen(Camera camera)
    {
        int w = Screen.width, h = Screen.height;
        float designed = baseSize.x / baseSize.y;
        float screen = (float)w / h;
        if (screen < designed)
        {
            float height = screen / designed;
            camera.rect = new Rect(0f, (1f - height) / 2f, 1f, height);
        }
        else
        {
            float width = designed / screen;
            camera.rect = new Rect((1f - width) / 2f, 0f, width, 1f);
        }
    }

    /// <summary>Every frame, so a change in the option menu shows at once.</summary>
    private void ApplyGraphicQuality()
    {
        SaveData? data = (gameManager?.saveDataManager ?? titleManager?.saveDataManager)?.GetData();
        if (data is null) return;
        qualityMultiplier = data.gameOption.graphicQuality switch
        {
            GameOption.GraphicQuality.Low => LowQualityFactor,
            GameOption.GraphicQuality.Medium => MediumQualityFactor,
            GameOption.GraphicQuality.High => HighQualityFactor,
            _ => qualityMultiplier,
        };
        Screen.renderScale = qualityMultiplier;
    }
}
