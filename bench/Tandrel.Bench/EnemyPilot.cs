
namespace Tandrel.Bench;

/// <summary>An enemy-like body: drifts by its velocity, turns back at the edges of the view, counts what enters it.</summary>
public sealed class EnemyPilot : Behaviour
{
    public Vector2 drift;
    public int hits;
    private Rigidbody2D? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        body!.velocity = drift;
    }

    protected override void Update()
    {
        Vector3 p = entity.position;
        Vector2 v = body!.velocity;
        if (p.x < -BulletField.HalfWidth + 1 && v.x < 0 || p.x > BulletField.HalfWidth - 1 && v.x > 0) v.x = -v.x;
        if (p.y < -BulletField.HalfHeight + 1 && v.y < 0 || p.y > BulletField.HalfHeight - 1 && v.y > 0) v.y = -v.y;
        body.velocity = v;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => hits++;
}
