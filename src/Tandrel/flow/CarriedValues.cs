using Tandrel.Player;

namespace Tandrel.Flow;

/// <summary>
/// What <see cref="GameManager"/>'s statics carry between the scenes: the title's choices into a run and the run's
/// result back out. One set per running game, kept on its runtime for as long as the game runs.
/// </summary>
public sealed class CarriedValues
{
    public readonly List<Sprite> lastItemSprites = new();
    public readonly List<int> lastItemIDs = new();
    /// <summary>-1 until a run has finished since the game started; 0 while a run is going.</summary>
    public long lastScore = -1;
    public PlayerController.AircraftType aircraftType = PlayerController.AircraftType.Type_A;
    public GameManager.GameMode gameMode = GameManager.GameMode.Normal;
    /// <summary>0 draws a fresh six-digit seed when the main scene opens.</summary>
    public int seed;
}
