using Tandrel.Flow;

namespace Tandrel.Stage;

/// <summary>Sits on a boss: once the boss is beaten or has left the view, the run moves on to the next stage 5 s later.</summary>
public sealed class ClearFlag : Behaviour
{
    public const float NextStageDelay = 5f;

    private GameManager? gameManager;
    private bool isCleared;

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    private void OnDied() => Clear();

    protected override void OnBecameInvisible()
    {
        if (gameManager is not null) Clear();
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
