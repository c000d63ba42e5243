namespace Tandrel.Runtime.Physics;

/// <summary>
/// A collider's places inside the world's areas, bit n for area n: inside it, and for each side whether it has heard
/// the enter (each side that has is owed an exit).
/// </summary>
internal struct AreaFlags
{
    public uint inside;
    public uint heardHere;    // the collider itself
    public uint heardThere;   // the area
}
