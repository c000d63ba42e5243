namespace Tandrel.Runtime.Physics;

/// <summary>Two colliders touching; <see cref="a"/> is the one registered first.</summary>
internal struct TriggerContact
{
    public Collider2D a, b;
    public long key;
    public int stamp;          // the last step that saw them overlap
    public bool hearsStay;     // some behaviour of either entity listens for OnTriggerStay2D, as of that step's shapes
    // Each side that has heard OnTriggerEnter2D is owed an exit; a handler on the first side can end the contact
    // before the second side hears of it.
    public bool enteredA, enteredB;
    // Each collider threads a list through the contacts it is part of, so leaving ends them without a search.
    public int nextA, prevA, nextB, prevB;
}
