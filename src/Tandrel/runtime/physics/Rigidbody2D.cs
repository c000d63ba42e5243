namespace Tandrel.Runtime;

/// <summary>
/// A body the physics step moves by its velocity, or to the point given to <see cref="MovePosition"/>.
/// There is no gravity and no collision response: bodies only carry their colliders into trigger contacts.
/// The entity's pose stays the truth: whatever moved the entity since the last step (a moving parent,
/// code setting its position) is where the body starts from, and its own motion adds to that.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    private Vector2 velocityValue;
    private float angularVelocityValue;
    private Vector2 moveTarget;
    private float rotationTarget;
    private bool hasMoveTarget;
    private bool hasRotationTarget;

    internal PhysicsWorld? world;
    internal int bodySlot = -1;
    /// <summary>How far the last step moved the body by itself; colliders sweep along it.</summary>
    internal Vector2 stepDelta;

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => angularVelocityValue;
        set => angularVelocityValue = value;
    }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The entity's world position; setting it teleports the body (nothing is swept).</summary>
    public Vector2 position
    {
        get => entity.position;
        set => entity.position = new Vector3(value.x, value.y, entity.position.z);
    }

    public float rotation
    {
        get => entity.rotation;
        set => entity.rotation = value;
    }

    /// <summary>The next physics step moves the body to <paramref name="target"/> (instead of by its velocity), sweeping its colliders along.</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    /// <summary>The next physics step turns the body to <paramref name="angle"/> degrees.</summary>
    public void MoveRotation(float angle)
    {
        rotationTarget = angle;
        hasRotationTarget = true;
    }

    protected override void OnEnable() => entity.scene?.physics.AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    /// <summary>One step of motion, written straight back to the entity.</summary>
    internal void Integrate(float dt)
    {
        stepDelta = default;
        if (bodyType == RigidbodyType2D.Static)
        {
            hasMoveTarget = hasRotationTarget = false;
            return;
        }
        bool moves = hasMoveTarget || velocityValue.x != 0f || velocityValue.y != 0f;
        bool turns = hasRotationTarget || angularVelocityValue != 0f;
        if (!moves && !turns) return;
        Entity e = entity;
        if (moves)
        {
            Vector3 p = e.position;
            Vector2 to = hasMoveTarget ? moveTarget : new Vector2(p.x + velocityValue.x * dt, p.y + velocityValue.y * dt);
            stepDelta = new Vector2(to.x - p.x, to.y - p.y);
            e.position = new Vector3(to.x, to.y, p.z);
            hasMoveTarget = false;
        }
        if (turns)
        {
            e.rotation = hasRotationTarget ? rotationTarget : e.rotation + angularVelocityValue * dt;
            hasRotationTarget = false;
        }
    }
}
