
namespace Tandrel.Bench;

/// <summary>The player-like body: a kinematic move each frame along a slow circle, as a dragging finger would give.</summary>
public sealed class PlayerPilot : Behaviour
{
    public int hits;
    private Rigidbody2D? body;
    private float angle;

    protected override void Start() => body = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        angle += Time.deltaTime;
        body!.MovePosition(new Vector2(4f * MathF.Cos(angle), -8f + 4f * MathF.Sin(angle)));
    }

    protected override void OnTriggerEnter2D(Collider2D other) => hits++;
}
