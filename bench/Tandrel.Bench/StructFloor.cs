/*
 * Replays a BulletField's bullets and enemies on plain arrays, giving a baseline cost for movement
 * and hit tests. The constructor copies the field's starting state, and each Frame call then
 * advances player, enemies and bullets by dt. Targets move before the bullets, so each test uses
 * positions from the same frame.
 */
namespace Tandrel.Bench;

/// <summary>
/// The floor: the same bullets as a plain struct array, moved and wrapped the same way and tested against the
/// same player and enemies (which drift as the enemy bodies do), with no runtime at all.
/// </summary>
public sealed class StructFloor
{
    private struct Shot
    {
        public float x, y, vx, vy;
        public bool players;
    }

    private readonly Shot[] shots;
    private readonly float[] ex, ey, evx, evy;
    private float px, py, angle;
    /// <summary>
    /// Running total of overlaps, not of bullets: nothing resets it or removes a bullet, so one
    /// that overlaps a target for three frames adds three.
    /// </summary>
    public int hits;

    /// <summary>
    /// Positions and velocities are copied as values, so fill the field first; bullets added to it
    /// later are not picked up here.
    /// </summary>
    public StructFloor(BulletField field)
    {
        shots = new Shot[field.bullets.Count];
        for (int i = 0; i < shots.Length; i++)
        {
            BulletMover m = field.bullets[i];
            shots[i] = new Shot { x = m.entity.position.x, y = m.entity.position.y, vx = m.velocity.x, vy = m.velocity.y, players = m.entity.layer == BulletField.PlayerBulletLayer };
        }
        int n = field.enemies.Count;
        ex = new float[n]; ey = new float[n]; evx = new float[n]; evy = new float[n];
        for (int i = 0; i < n; i++)
        {
            ex[i] = field.enemies[i].entity.position.x;
            ey[i] = field.enemies[i].entity.position.y;
            evx[i] = field.enemies[i].drift.x;
            evy[i] = field.enemies[i].drift.y;
        }
    }

    public void Frame(float dt)
    {
        angle += dt;
        px = 4f * MathF.Cos(angle);
        py = -8f + 4f * MathF.Sin(angle);
        for (int i = 0; i < ex.Length; i++)
        {
            ex[i] += evx[i] * dt;
            ey[i] += evy[i] * dt;
            // Reverses only when still heading outward. Past the right margin, a velocity of 2
            // becomes -2, and the next frame leaves it alone even if the enemy is still outside;
            // without the sign test it would flip back and forth there.
            if (ex[i] < -BulletField.HalfWidth + 1 && evx[i] < 0 || ex[i] > BulletField.HalfWidth - 1 && evx[i] > 0) evx[i] = -evx[i];
            if (ey[i] < -BulletField.HalfHeight + 1 && evy[i] < 0 || ey[i] > BulletField.HalfHeight - 1 && evy[i] > 0) evy[i] = -evy[i];
        }
        // Squared sum of the radii, compared with the squared distance to spare a square root;
        // circles that just touch count as a hit.
        const float hitPlayer = (BulletField.BulletRadius + BulletField.PlayerRadius) * (BulletField.BulletRadius + BulletField.PlayerRadius);
        const float hitEnemy = (BulletField.BulletRadius + BulletField.EnemyRadius) * (BulletField.BulletRadius + BulletField.EnemyRadius);
        Shot[] s = shots;
        for (int i = 0; i < s.Length; i++)
        {
            // By reference, so the new position lands in the array; a plain local would change
            // only a copy of the struct.
            ref Shot b = ref s[i];
            b.x = BulletField.Wrap(b.x + b.vx * dt, BulletField.HalfWidth);
            b.y = BulletField.Wrap(b.y + b.vy * dt, BulletField.HalfHeight);
            if (b.players)
            {
                for (int k = 0; k < ex.Length; k++)
                {
                    float dx = b.x - ex[k], dy = b.y - ey[k];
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
