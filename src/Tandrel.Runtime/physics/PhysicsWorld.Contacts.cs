namespace Tandrel.Runtime.Physics;

// The contact table and the trigger events: contacts begun, kept and ended by the steps, and who is told.
public sealed partial class PhysicsWorld
{
    /// <summary>How far down two colliders' contact lists a step looks for their contact before asking the table.</summary>
    private const int ListWalkLimit = 4;

    private TriggerContact[] contacts = new TriggerContact[64];
    private int contactCount;
    private readonly Dictionary<long, int> contactIndex = new();
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    private ContactEvent[] exits = new ContactEvent[16];
    private int exitCount;

    /// <summary>Ends every contact of a collider that leaves, and its place in or of areas; the exits owed wait in <see cref="exits"/>.</summary>
    private void EndContactsOf(Collider2D c)
    {
        while (c.firstContact >= 0)
        {
            int i = c.firstContact;
            if (contacts[i].enteredA || contacts[i].enteredB) PushExit(contacts[i].a, contacts[i].b, contacts[i].enteredA, contacts[i].enteredB);
            RemoveContactAt(i);
        }
        if (c.areaBit >= 0) EmptyArea(c);
        else LeaveAreas(c);
    }

    /// <summary>Delivers the exits pushed since <paramref name="start"/>.</summary>
    private void TellExitsFrom(int start)
    {
        // An exit handler may end further contacts; those use the buffer above this one's part and give it back.
        int end = exitCount;
        for (int i = start; i < end; i++) TellExit(exits[i]);
        Array.Clear(exits, start, end - start);
        exitCount = start;
    }

    private void Touch(Collider2D a, Collider2D b, bool hearsStay)
    {
        if ((uint)a.physicsId > (uint)b.physicsId) (a, b) = (b, a);
        // Most colliders touch one or two things: walking both lists side by side finds a lasting contact sooner
        // than hashing, and a list that ends first says there is none yet. Crowded pairs fall back to the table.
        int i = a.firstContact, j = b.firstContact;
        for (int k = 0; k < ListWalkLimit; k++)
        {
            if (i < 0 || j < 0)
            {
                AddContact(a, b, hearsStay);
                return;
            }
            if (contacts[i].b == b) { Keep(i, hearsStay); return; }
            if (contacts[j].a == a) { Keep(j, hearsStay); return; }
            i = Next(i, a);
            j = Next(j, b);
        }
        if (contactIndex.TryGetValue(Key(a, b), out int index)) Keep(index, hearsStay);
        else AddContact(a, b, hearsStay);
    }

    private void Keep(int i, bool hearsStay)
    {
        contacts[i].stamp = stamp;
        contacts[i].hearsStay = hearsStay;
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)(uint)a.physicsId << 32) | (uint)b.physicsId;

    private void AddContact(Collider2D a, Collider2D b, bool hearsStay)
    {
        long key = Key(a, b);
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contactCount * 2);
        int index = contactCount++;
        contactIndex.Add(key, index);
        contacts[index] = new TriggerContact { a = a, b = b, key = key, stamp = stamp, hearsStay = hearsStay };
        Link(index, a);
        Link(index, b);
    }

    /// <summary>Removes a contact from the table (the last one takes its place) and from both colliders' lists.</summary>
    private void RemoveContactAt(int i)
    {
        ref TriggerContact t = ref contacts[i];
        contactIndex.Remove(t.key);
        Unlink(i, t.a);
        Unlink(i, t.b);
        int last = --contactCount;
        if (i != last)
        {
            contacts[i] = contacts[last];
            contactIndex[contacts[i].key] = i;
            Relink(i, contacts[i].a);
            Relink(i, contacts[i].b);
        }
        contacts[last] = default;
    }

    private ref int Next(int i, Collider2D owner) => ref contacts[i].a == owner ? ref contacts[i].nextA : ref contacts[i].nextB;
    private ref int Prev(int i, Collider2D owner) => ref contacts[i].a == owner ? ref contacts[i].prevA : ref contacts[i].prevB;

    private void Link(int i, Collider2D owner)
    {
        int head = owner.firstContact;
        Next(i, owner) = head;
        Prev(i, owner) = -1;
        if (head >= 0) Prev(head, owner) = i;
        owner.firstContact = i;
    }

    private void Unlink(int i, Collider2D owner)
    {
        int p = Prev(i, owner), n = Next(i, owner);
        if (p >= 0) Next(p, owner) = n; else owner.firstContact = n;
        if (n >= 0) Prev(n, owner) = p;
    }

    /// <summary>Points the neighbours of the contact just moved to <paramref name="i"/> at its new place.</summary>
    private void Relink(int i, Collider2D owner)
    {
        int p = Prev(i, owner), n = Next(i, owner);
        if (p >= 0) Next(p, owner) = i; else owner.firstContact = i;
        if (n >= 0) Prev(n, owner) = i;
    }

    private void DeliverContacts()
    {
        for (int i = contactCount - 1; i >= 0; i--)
        {
            ref TriggerContact t = ref contacts[i];
            if (t.stamp == stamp) continue;
            if (t.enteredA || t.enteredB)
            {
                PushEvent(t.a, t.b, ContactEvent.Exit);
                events[eventCount - 1].toA = t.enteredA;
                events[eventCount - 1].toB = t.enteredB;
            }
            RemoveContactAt(i);
        }
        TrackAreas();
        for (int i = 0; i < contactCount; i++)
        {
            ref TriggerContact t = ref contacts[i];
            if (!t.enteredA) PushEvent(t.a, t.b, ContactEvent.Enter);
            if (t.hearsStay) PushEvent(t.a, t.b, ContactEvent.Stay);
        }
        AppendAreaEvents();
        // Handlers may disable, deactivate or destroy colliders; an event whose collider has left since is dropped
        // (the exits owed went out when it left), also between the two sides of one event.
        int n = eventCount;
        for (int i = 0; i < n; i++)
        {
            ContactEvent ev = events[i];
            switch (ev.kind)
            {
                case ContactEvent.Exit:
                    TellExit(ev);
                    break;
                case ContactEvent.Enter:
                    if (!MarkEntered(ev, true)) break;
                    TellEntity(ev.a, ev.b, ContactEvent.Enter);
                    if (!MarkEntered(ev, false)) break;
                    TellEntity(ev.b, ev.a, ContactEvent.Enter);
                    break;
                default:
                    if (!Live(ev)) break;
                    TellEntity(ev.a, ev.b, ContactEvent.Stay);
                    if (!Live(ev)) break;
                    TellEntity(ev.b, ev.a, ContactEvent.Stay);
                    break;
            }
        }
        Array.Clear(events, 0, n);
        eventCount = 0;
    }

    private void PushEvent(Collider2D a, Collider2D b, byte kind)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        events[eventCount++] = new ContactEvent { a = a, b = b, idA = a.physicsId, idB = b.physicsId, kind = kind };
    }

    private void PushExit(Collider2D a, Collider2D b, bool toA, bool toB)
    {
        if (exitCount == exits.Length) Array.Resize(ref exits, exitCount * 2);
        exits[exitCount++] = new ContactEvent { a = a, b = b, kind = ContactEvent.Exit, toA = toA, toB = toB };
    }

    /// <summary>Both colliders are still registered as they were when the event was made (a collider's id is new for every registration, and 0 while it has none).</summary>
    private static bool Live(in ContactEvent ev) => ev.a.physicsId == ev.idA && ev.b.physicsId == ev.idB;

    /// <summary>Notes that one side is about to hear the enter; false when the contact has ended meanwhile.</summary>
    private bool MarkEntered(in ContactEvent ev, bool sideA)
    {
        if (!Live(ev)) return false;
        if (ev.areaFlag != 0) return MarkAreaEntered(ev, sideA);
        long key = ((long)(uint)ev.idA << 32) | (uint)ev.idB;
        if (!contactIndex.TryGetValue(key, out int index)) return false;
        if (sideA) contacts[index].enteredA = true; else contacts[index].enteredB = true;
        return true;
    }

    private static void TellExit(in ContactEvent ev)
    {
        if (ev.toA) TellEntity(ev.a, ev.b, ContactEvent.Exit);
        if (ev.toB) TellEntity(ev.b, ev.a, ContactEvent.Exit);
    }

    /// <summary>Every behaviour of <paramref name="self"/>'s entity hears about <paramref name="other"/>, disabled ones too.</summary>
    private static void TellEntity(Collider2D self, Collider2D other, byte kind)
    {
        List<Component> list = self.entity.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].asBehaviour is not { } b || b.destroyed) continue;
            switch (kind)
            {
                case ContactEvent.Enter: if (b.hooks.triggerEnter) b.CallTriggerEnter(other); break;
                case ContactEvent.Stay: if (b.hooks.triggerStay) b.CallTriggerStay(other); break;
                default: if (b.hooks.triggerExit) b.CallTriggerExit(other); break;
            }
        }
    }
}
