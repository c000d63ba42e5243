using Tandrel.Flow;

namespace Tandrel.Stage;

/// <summary>
/// Sits on a boss: once the boss is beaten or has left the view, the run moves on to the next stage 5 s later.
/// The boss's pictures may be on its parts; it has left the view once it had been in it and none of them is any more,
/// or once its own picture has left the view.
/// </summary>
public sealed class ClearFlag : Behaviour
{
    public const float NextStageDelay = 5f;

    private GameManager? gameManager;
    private bool isCleared;
    private Renderer[] pictures = [];
    private bool wasInView;

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        pictures = GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    private void OnDied() => Clear();

    // A boss that has flown out of view takes itself down in the same visibility pass, before the watch below could
    // see it gone: its own picture leaving while it is still switched on is its leaving. Switched off, or taken down
    // with its stage, it is not.
    protected override void OnBecameInvisible()
    {
        if (isCleared || !entity.activeInHierarchy) return;
        Clear();
    }

    // Visibility events reach only a renderer's own entity, and they also come when a renderer is switched off or
    // taken down with its stage, which is no leaving: the flag watches its pictures instead.
    protected override void LateUpdate()
    {
        if (isCleared || gameManager is null) return;
        bool shown = false;
        for (int i = 0; i < pictures.Length; i++)
        {
            Renderer picture = pictures[i];
            if (!picture.Exists() || !picture.isActiveAndEnabled) continue;
            shown = true;
            if (picture.isVisible)
            {
                wasInView = true;
                return;
            }
        }
        if (shown && wasInView) Clear();
    }

    private void Clear()
    {
        if (isCleared) return;
        gameManager ??= GameManager.FindGameManagerInWorld();
        if (gameManager is null) return;
        isCleared = true;
        gameManager.Invoke(nameof(GameManager.NextStage), NextStageDelay);
    }
}
