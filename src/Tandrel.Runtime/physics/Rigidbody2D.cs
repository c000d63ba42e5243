namespace Tandrel.Runtime.Physics;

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

    internal PhysicsWorld? world;      // set while it is registered with its scene's physics
    internal int moverSlot = -1;       // in the world's list of bodies with motion to carry out
    /// <summary>How far step <see cref="deltaStamp"/> moved the body by itself; colliders sweep along it.</summary>
    internal Vector2 stepDelta;
    internal int deltaStamp;

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set
        {
            velocityValue = value;
            world?.WakeBody(this);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            world?.WakeBody(this);
        }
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
        world?.WakeBody(this);
    }

    /// <summary>The next physics step turns the body to <paramref name="angle"/> degrees.</summary>
    public void MoveRotation(float angle)
    {
        rotationTarget = angle;
        hasRotationTarget = true;
        world?.WakeBody(this);
    }

    protected override void OnEnable() => entity.scene?.physics.AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    /// <summary>Whether the next step has anything to do with it (a static body keeps its velocity for when it is not).</summary>
    internal bool HasMotion => hasMoveTarget || hasRotationTarget || velocityValue.x != 0f || velocityValue.y != 0f || angularVelocityValue != 0f;

    /// <summary>One step of motion, written straight back to the entity.</summary>
    internal void Integrate(float dt, int stamp)
    {
        if (bodyType == RigidbodyType2D.Static)
        {
            hasMoveTarget = hasRotationTarget = false;
            return;
        }
        Entity e = entity;
        if (hasMoveTarget || velocityValue.x != 0f || velocityValue.y != 0f)
        {
            Vector3 p = e.position;
            Vector2 to = hasMoveTarget ? moveTarget : new Vector2(p.x + velocityValue.x * dt, p.y + velocityValue.y * dt);
            stepDelta = new Vector2(to.x - p.x, to.y - p.y);
            deltaStamp = stamp;
            e.position = new Vector3(to.x, to.y, p.z);
            hasMoveTarget = false;
        }
        if (hasRotationTarget || angularVelocityValue != 0f)
        {
            e.rotation = hasRotationTarget ? rotationTarget : e.rotation + angularVelocityValue * dt;
            hasRotationTarget = false;
        }
    }
}
