
/*
 * Gives physics tests a host and one log that every probe writes to. Circle, Box and Capsule first
 * call Make, which places the entity and adds an optional body and a labelled probe, and then add
 * their collider. A test ticks the host and reads one entity's events with Heard.
 */
namespace Tandrel.Runtime.Tests.Physics;

/// <summary>Small builders for physics scripts: bodies and colliders at a point, each with a probe on its entity.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    protected readonly TestLog log = new();

    /// <summary>
    /// Circles get a kinematic body unless null is passed, whereas boxes and capsules have no body
    /// unless one is asked for.
    /// </summary>
    protected Entity Circle(Scene s, string name, Vector2 at, float radius = 0.5f, RigidbodyType2D? body = RigidbodyType2D.Kinematic, int layer = 0)
    {
        Entity e = Make(s, name, at, body, layer);
        e.AddComponent<CircleCollider2D>().radius = radius;
        return e;
    }

    protected Entity Box(Scene s, string name, Vector2 at, Vector2 size, float rotation = 0f, RigidbodyType2D? body = null, int layer = 0)
    {
        Entity e = Make(s, name, at, body, layer);
        e.rotation = rotation;
        e.AddComponent<BoxCollider2D>().size = size;
        return e;
    }

    protected Entity Capsule(Scene s, string name, Vector2 at, Vector2 size, CapsuleDirection2D direction, RigidbodyType2D? body = null, int layer = 0)
    {
        Entity e = Make(s, name, at, body, layer);
        var c = e.AddComponent<CapsuleCollider2D>();
        c.size = size;
        c.direction = direction;
        return e;
    }

    private Entity Make(Scene s, string name, Vector2 at, RigidbodyType2D? body, int layer)
    {
        Entity e = s.CreateEntity(name);
        e.position = at;
        e.layer = layer;
        if (body is { } kind) e.AddComponent<Rigidbody2D>().bodyType = kind;
        var p = e.AddComponent<ContactProbe>();
        p.label = name;
        p.log = log;
        return e;
    }

    /// <summary>
    /// The dot closes the label, so "c1" does not also pick up the entries of "c12". Entries stay
    /// in the order they were logged.
    /// </summary>
    protected List<string> Heard(string label) => log.Where(l => l.StartsWith(label + ".")).ToList();
}
