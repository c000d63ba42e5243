namespace Tandrel.Runtime;

/// <summary>Two colliders touching; <see cref="a"/> is the one registered first.</summary>
internal struct TriggerContact
{
    public Collider2D a, b;
    public long key;
    public int stamp;          // the last step that saw them overlap
    public bool entered;       // OnTriggerEnter2D has been delivered, so an exit is owed
}
