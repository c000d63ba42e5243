using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>
/// The sandbox's hand on the player's aircraft: drags it with the first finger the way play does (it follows the
/// finger's movement, not its position, and stays inside the view), so the mouse, the keys and the pad steer it as
/// they steer the aircraft in a run.
/// </summary>
public sealed class SandboxPilot : Behaviour
{
    /// <summary>The aircraft may come this close to the left, right and bottom edges of the view, and up to its top.</summary>
    public const float EdgeMargin = 0.02f;

    private Rigidbody2D body = null!;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private bool isTouching, isFingerMoved;
    private Vector2 touchPosition, beforeTouchPosition;

    public bool IsPlaying => gameManager is not null && gameManager.state == GameManager.State.Playing;

    /// <summary>The options' sensitivity, as the player set it: world units the aircraft moves per unit the finger moves.</summary>
    private float TouchSensitivity => gameManager?.saveDataManager.GetData().gameOption.touchSensitivity ?? 1f;

    protected override void Awake() => body = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException("the sandbox's aircraft has no Rigidbody2D");

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        mainCamera = Camera.main;
    }

    protected override void Update() => ReadFinger();

    protected override void FixedUpdate()
    {
        if (IsPlaying) Drag();
    }

    private void ReadFinger()
    {
        if (mainCamera is null) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.fingerId != 0) continue;
            isTouching = touch.phase is TouchPhase.Moved or TouchPhase.Stationary;
            isFingerMoved = touch.phase == TouchPhase.Moved;
            touchPosition = (Vector2)mainCamera.ScreenToWorldPoint(touch.position);
            // A finger put down drags from where it is, without a jump.
            if (touch.phase == TouchPhase.Began) beforeTouchPosition = touchPosition;
        }
    }

    private void Drag()
    {
        if (!isTouching || mainCamera is null) return;
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f - EdgeMargin, 1f));
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(EdgeMargin, EdgeMargin));
        Vector2 target = (Vector2)entity.position + (touchPosition - beforeTouchPosition) * TouchSensitivity;
        target = new Vector2(Math.Clamp(target.x, lowerLeft.x, upperRight.x), Math.Clamp(target.y, lowerLeft.y, upperRight.y));
        if (isFingerMoved) body.MovePosition(target);
        beforeTouchPosition = touchPosition;
    }
}
