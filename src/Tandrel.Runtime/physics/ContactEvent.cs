namespace Tandrel.Runtime.Physics;

/// <summary>A contact event waiting to be delivered at the end of a physics step.</summary>
internal struct ContactEvent
{
    public const byte Enter = 0, Stay = 1, Exit = 2;

    public Collider2D a, b;
    public int idA, idB;
    public byte kind;
    public bool toA, toB;      // exits only: which sides are owed one
    public uint areaFlag;      // for one side inside an area: the area's bit; 0 for a contact between two colliders
}
