using Tandrel.Flow;

namespace Tandrel.Scenes;

/// <summary>Taps the stage title away for a sandbox that plays by itself: play begins as soon as the title is up.</summary>
public sealed class SandboxAutoStart : Behaviour
{
    private GameManager? gameManager;

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        if (gameManager is null || gameManager.state != GameManager.State.StageTitle) return;
        gameManager.BeginPlay();
        enabled = false;
    }
}
