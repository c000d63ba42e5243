using Tandrel.Flow;
using Tandrel.Persistence;

namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>The aircraft may come this close to the left, right and bottom edges of the view, and up to its top.</summary>
    public const float EdgeMargin = 0.02f;
    /// <summary>Half-angle of the variable fan gained per world unit the finger moves up.</summary>
    public const float FanWideningPerUnit = 2.5f;
    public const float MinFanHalfAngle = 1.53125f;
    public const float MaxFanHalfAngle = 24.5f;

    /// <summary>The first finger's position at the last drag.</summary>
    private Vector2 beforeMousePos;
    /// <summary>The first finger's movement at the last drag, before the sensitivity.</summary>
    private Vector2 beforeMoveVector;
    /// <summary>Half the angle between neighbouring forward bullets while the fan is variable.</summary>
    private float shotAngle = FanHalfAngle;
    private bool isTouchDown;
    private bool isTouching;
    private bool isTouchUp;
    private bool isFingerMoved;
    private Vector2 touchPosition;
    /// <summary>The frame whose touches were read: once a frame, at its first physics step or else in its update.</summary>
    private int touchesReadFrame = -1;

    /// <summary>What the last read found of the first finger: went down, is on the screen, left it, moved.</summary>
    internal (bool down, bool touching, bool up, bool moved) FingerState => (isTouchDown, isTouching, isTouchUp, isFingerMoved);

    /// <summary>Half the angle between neighbouring forward bullets; the variable fan moves it.</summary>
    public float ShotAngle => shotAngle;

    /// <summary>
    /// The frame's touches are read before the first physics step drags the aircraft, so the aircraft moves in the
    /// frame the finger (or the mouse) moved, not one frame later. A frame without a physics step (time stood still)
    /// reads them in its update.
    /// </summary>
    private void ReadTouchesOncePerFrame()
    {
        if (touchesReadFrame == Time.frameCount) return;
        touchesReadFrame = Time.frameCount;
        ReadTouches();
    }

    /// <summary>
    /// Only the first finger (id 0) counts. Without it in this frame the flags and the position keep their values,
    /// so after a lift the finger counts as lifted until the next touch.
    /// </summary>
    private void ReadTouches()
    {
        mainCamera ??= Camera.main;
        Touch[] touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            Touch touch = touches[i];
            if (touch.fingerId != 0) continue;
            isTouchDown = touch.phase == TouchPhase.Began;
            isTouching = touch.phase is TouchPhase.Moved or TouchPhase.Stationary;
            isFingerMoved = touch.phase == TouchPhase.Moved;
            isTouchUp = touch.phase == TouchPhase.Ended;
            if (mainCamera is not null) touchPosition = mainCamera.ScreenToWorldPoint(touch.position);
        }
        if (isTouchDown)
        {
            beforeMousePos = touchPosition;
            beforeMoveVector = Vector2.zero;
        }
        else if (isTouchUp)
        {
            beforeMoveVector = Vector2.zero;
        }
    }

    private static bool TryGetFirstFinger(out Touch finger)
    {
        Touch[] touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].fingerId != 0) continue;
            finger = touches[i];
            return true;
        }
        finger = default;
        return false;
    }

    /// <summary>
    /// The aircraft follows the finger's movement, not its position, scaled by the player's touch sensitivity, and
    /// stays inside the view. A resting finger moves nothing.
    /// </summary>
    private void Drag()
    {
        mainCamera ??= Camera.main;
        if (mainCamera is null || rb2d is null) return;
        // Taken anew every step: the camera scrolls.
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f - EdgeMargin, 1f));
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(EdgeMargin, EdgeMargin));
        if (!isTouching) return;

        Vector2 d = touchPosition - beforeMousePos;
        Vector2 target = (Vector2)entity.position + d * TouchSensitivity();
        target = new Vector2(Math.Clamp(target.x, lowerLeft.x, upperRight.x), Math.Clamp(target.y, lowerLeft.y, upperRight.y));
        if (isFingerMoved) rb2d.MovePosition(target);
        beforeMousePos = touchPosition;
        beforeMoveVector = d;
    }

    /// <summary>The options' sensitivity, held inside the range the drag is made for whatever the save file says.</summary>
    private float TouchSensitivity()
    {
        GameManager? manager = Manager();
        float stored = manager is not null ? manager.saveDataManager.GetData().gameOption.touchSensitivity : GameOption.DefaultTouchSensitivity;
        return GameOption.DragSensitivity(stored);
    }

    /// <summary>
    /// With the variable fan, moving the finger up widens the forward fan and moving it down narrows it; the width
    /// stays where it was left. Without it the fan goes back to its plain width at the next status write.
    /// </summary>
    private void AdjustFan()
    {
        if (!status.variableShot)
        {
            shotAngle = FanHalfAngle;
            return;
        }
        shotAngle = Math.Clamp(shotAngle + beforeMoveVector.y * FanWideningPerUnit, MinFanHalfAngle, MaxFanHalfAngle);
        if (shooters.forwardShooter is { } forward) forward.spreadAngle = shotAngle * (forward.numOfShots - 1);
    }
}
