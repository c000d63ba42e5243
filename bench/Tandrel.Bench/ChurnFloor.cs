/*
 * Moves and tests a fixed number of shots with bare array arithmetic, as a low reference time for
 * the same churn done by the game runtime. The constructor fills the ring; each Frame then
 * replaces the oldest shots, moves the enemies and the player's point, and moves and tests every
 * shot. Fire draws from one seeded generator, so two instances built with the same arguments and
 * given the same dt run alike. hits and exits build up over the object's life.
 */
namespace Tandrel.Bench;

/// <summary>
/// The floor for the churn: the same standing number of bullets as plain structs in a ring, the oldest ended and as
/// many fired every frame from the same random sequence, moved by velocity, tested against the same player and
/// enemies and against the view's edge, and the trail bullets recording a point a frame into rings of their own.
/// </summary>
public sealed class ChurnFloor
{
    private struct Shot
    {
        public float x, y, vx, vy;
        public bool players, trail, inView;
    }

    private readonly Shot[] shots;
    /// <summary>
    /// One flat array per axis. Shot i owns the TrailPoints entries from i * TrailPoints on,
    /// reserved whether or not it has a trail.
    /// </summary>
    private readonly float[] trailX, trailY;
    private readonly int perFrame;
    private readonly Random random;
    private readonly float[] ex, ey, evx, evy;
    private float px, py, angle;
    /// <summary>
    /// oldest is the slot to overwrite next; trailHead is one write position shared by every shot's
    /// trail.
    /// </summary>
    private int oldest, trailHead;
    private long fired;
    public int hits, exits;

    public ChurnFloor(int live, int perFrame, int seed = 1)
    {
        this.perFrame = perFrame;
        random = new Random(seed);
        shots = new Shot[live];
        trailX = new float[live * ChurnField.TrailPoints];
        trailY = new float[live * ChurnField.TrailPoints];
        for (int i = 0; i < live; i++) shots[i] = Fire();
        var enemies = new Random(seed + 1);
        int n = BulletField.EnemyCount;
        ex = new float[n]; ey = new float[n]; evx = new float[n]; evy = new float[n];
        for (int i = 0; i < n; i++)
        {
            ex[i] = ChurnField.Range(enemies, BulletField.HalfWidth - 1);
            ey[i] = ChurnField.Range(enemies, BulletField.HalfHeight - 1);
            evx[i] = ChurnField.Range(enemies, 2f);
            evy[i] = ChurnField.Range(enemies, 2f);
        }
    }

    private Shot Fire()
    {
        long n = fired++;
        // Of every ten shots, number 0 is the player's and number 5 has a trail, so no shot is
        // both.
        bool players = n % 10 == 0;
        float x = ChurnField.Range(random, BulletField.HalfWidth), y = ChurnField.Range(random, BulletField.HalfHeight);
        float a = (float)(random.NextDouble() * MathF.Tau);
        // A player shot skips this draw, so changing which shots are the player's shifts every
        // later random value.
        float speed = players ? 20f : 2f + 4f * (float)random.NextDouble();
        return new Shot { x = x, y = y, vx = MathF.Cos(a) * speed, vy = MathF.Sin(a) * speed, players = players, trail = n % 10 == 5, inView = true };
    }

    public void Frame(float dt)
    {
        for (int k = 0; k < perFrame; k++)
        {
            // Slots are filled in firing order, so the next one holds the oldest shot. With 5000
            // live and 300 a frame, a shot is replaced after 16 or 17 frames.
            shots[oldest] = Fire();
            oldest = oldest + 1 == shots.Length ? 0 : oldest + 1;
        }
        angle += dt;
        px = 4f * MathF.Cos(angle);
        py = -8f + 4f * MathF.Sin(angle);
        for (int i = 0; i < ex.Length; i++)
        {
            ex[i] += evx[i] * dt;
            ey[i] += evy[i] * dt;
            // Turns only an enemy still heading outwards; otherwise one beyond the edge would flip
            // back and forth each frame.
            if (ex[i] < -BulletField.HalfWidth + 1 && evx[i] < 0 || ex[i] > BulletField.HalfWidth - 1 && evx[i] > 0) evx[i] = -evx[i];
            if (ey[i] < -BulletField.HalfHeight + 1 && evy[i] < 0 || ey[i] > BulletField.HalfHeight - 1 && evy[i] > 0) evy[i] = -evy[i];
        }
        const float hitPlayer = (BulletField.BulletRadius + BulletField.PlayerRadius) * (BulletField.BulletRadius + BulletField.PlayerRadius);
        const float hitEnemy = (BulletField.BulletRadius + BulletField.EnemyRadius) * (BulletField.BulletRadius + BulletField.EnemyRadius);
        const float edgeX = BulletField.HalfWidth + BulletField.BulletRadius, edgeY = BulletField.HalfHeight + BulletField.BulletRadius;
        trailHead = (trailHead + 1) % ChurnField.TrailPoints;
        Shot[] s = shots;
        for (int i = 0; i < s.Length; i++)
        {
            ref Shot b = ref s[i];
            b.x += b.vx * dt;
            b.y += b.vy * dt;
            bool inView = MathF.Abs(b.x) <= edgeX && MathF.Abs(b.y) <= edgeY;
            // Counts the change from inside to outside, not each frame spent outside.
            if (b.inView && !inView) exits++;
            b.inView = inView;
            if (b.trail)
            {
                int at = i * ChurnField.TrailPoints + trailHead;
                trailX[at] = b.x;
                trailY[at] = b.y;
            }
            if (b.players)
            {
                for (int k = 0; k < ex.Length; k++)
                {
                    float dx = b.x - ex[k], dy = b.y - ey[k];
                    // The shot flies on after a hit, so an overlap counts again in each frame it
                    // lasts.
                    if (dx * dx + dy * dy <= hitEnemy) hits++;
                }
            }
            else
            {
                float dx = b.x - px, dy = b.y - py;
                if (dx * dx + dy * dy <= hitPlayer) hits++;
            }
        }
    }
}
