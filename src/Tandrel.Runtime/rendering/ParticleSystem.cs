namespace Tandrel.Runtime.Rendering;

/// <summary>
/// Sparks, smoke and glows: particles emitted from the entity's position (within <see cref="radius"/>) along its
/// up direction, spread over <see cref="spreadAngle"/> degrees, flying straight (no gravity) until their lifetime is
/// over. Emission is continuous (<see cref="rateOverTime"/> per second) plus <see cref="bursts"/> at fixed times of
/// each cycle of <see cref="duration"/> seconds; a looping system starts a new cycle when one ends. Size goes from
/// the start size to start size × <see cref="endSizeScale"/> and colour from <see cref="startColor"/> to
/// <see cref="endColor"/> over each particle's life. The simulation runs in scaled time into a fixed array of
/// <see cref="maxParticles"/> made once; the host draws <see cref="particles"/>.
/// </summary>
[RunOrder(RendererRunOrder.AfterGameplay)]
public sealed class ParticleSystem : Renderer
{
    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 1f;
    public float startLifetime = 1f;
    /// <summary>0 gives every particle the same lifetime; 0.25 varies it by up to a quarter either way.</summary>
    public float lifetimeRandomness;
    public float startSpeed = 5f;
    public float speedRandomness;
    public float startSize = 0.5f;
    public float sizeRandomness;
    /// <summary>Size at the end of a particle's life as a multiple of its start size (1 = unchanged).</summary>
    public float endSizeScale = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public float rateOverTime = 10f;
    public ParticleBurst[]? bursts = Array.Empty<ParticleBurst>();
    /// <summary>Full width of the cone of directions in degrees around the entity's up; 360 sprays every way.</summary>
    public float spreadAngle = 360f;
    /// <summary>Particles start anywhere within this distance of the entity.</summary>
    public float radius;
    public int maxParticles = 256;
    public Sprite? sprite;
    public BlendMode blend = BlendMode.Additive;

    [KeepWhenRecycled] private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private bool playing;
    private bool emittingNow;
    private float cycleTime;
    private float emitDebt;
    private bool firstStep;
    private Rect bounds;

    /// <summary>The live particles this frame.</summary>
    public ReadOnlySpan<Particle> particles => new(pool, 0, alive);
    public int particleCount => alive;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot system's cycle is over and its last particle has died.</summary>
    public bool isPlaying => playing;

    /// <summary>True while new particles are still being made.</summary>
    public bool isEmitting => emittingNow;

    /// <summary>True while it plays or still has particles in flight.</summary>
    public bool IsAlive() => playing || alive > 0;

    protected override void Awake() => Allocate();

    internal override void MakeBuffers() => Allocate();

    private void Allocate()
    {
        int capacity = Math.Max(0, maxParticles);
        if (pool.Length == capacity) return;
        pool = new Particle[capacity];
        alive = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
        Clear();
    }

    /// <summary>Starts a new cycle from its beginning; a system already playing goes on as it is.</summary>
    public void Play()
    {
        if (playing) return;
        if (pool.Length == 0) Allocate();
        playing = true;
        emittingNow = true;
        cycleTime = 0f;
        emitDebt = 0f;
        firstStep = true;
    }

    /// <summary>No new particles; those in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emittingNow = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Makes <paramref name="count"/> particles now, whether playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (pool.Length == 0) Allocate();
        Vector3 origin3 = entity.position;
        var origin = new Vector2(origin3.x, origin3.y);
        float heading = entity.rotation + 90f;
        for (int i = 0; i < count && alive < pool.Length; i++)
        {
            float angle = heading + (spreadAngle >= 360f ? GlobalRandom.Range(0f, 360f) : GlobalRandom.Range(-0.5f, 0.5f) * spreadAngle);
            Vector2 dir = Vector2.FromAngle(angle);
            Vector2 at = origin;
            if (radius > 0f) at += Vector2.FromAngle(GlobalRandom.Range(0f, 360f)) * (radius * MathF.Sqrt(GlobalRandom.value));
            float size = Vary(startSize, sizeRandomness);
            pool[alive++] = new Particle
            {
                position = at,
                velocity = dir * Vary(startSpeed, speedRandomness),
                age = 0f,
                lifetime = MathF.Max(1e-4f, Vary(startLifetime, lifetimeRandomness)),
                startSize = size,
                size = size,
                color = startColor,
            };
        }
    }

    private static float Vary(float value, float randomness)
        => randomness <= 0f ? value : value * (1f + GlobalRandom.Range(-randomness, randomness));

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        Age(dt);
        if (emittingNow) EmitFor(dt);
        if (playing && !emittingNow && alive == 0) playing = false;
        UpdateBounds();
    }

    private void Age(float dt)
    {
        for (int i = alive - 1; i >= 0; i--)
        {
            ref Particle p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap-remove keeps the live particles packed at the front for the host.
                p = pool[--alive];
                continue;
            }
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize * Mathf.Lerp(1f, endSizeScale, t);
            p.color = Color.Lerp(startColor, endColor, t);
        }
    }

    private void EmitFor(float dt)
    {
        float from = cycleTime;
        float to = cycleTime + dt;
        bool includeStart = firstStep;
        firstStep = false;
        // Written so a duration that is not a number takes the shortest cycle too, rather than a cycle that never ends.
        float length = duration > 1e-4f ? duration : 1e-4f;
        while (true)
        {
            float end = MathF.Min(to, length);
            EmitBursts(from, end, includeStart);
            // A rate that is not a number would poison the debt for good, even after it is put right.
            if (rateOverTime > 0f && float.IsFinite(rateOverTime)) emitDebt += rateOverTime * (end - from);
            int due = (int)emitDebt;
            if (due > 0)
            {
                emitDebt -= due;
                Emit(due);
            }
            if (to < length) { cycleTime = to; return; }
            if (!loop)
            {
                emittingNow = false;
                cycleTime = length;
                return;
            }
            to -= length;
            from = 0f;
            includeStart = true;
        }
    }

    private void EmitBursts(float from, float to, bool includeStart)
    {
        // Content may leave the list out: no bursts, not a crash every frame.
        ParticleBurst[]? list = bursts;
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            float t = list[i].time;
            if ((t > from || (includeStart && t >= from)) && t <= to) Emit(list[i].count);
        }
    }

    private void UpdateBounds()
    {
        if (alive == 0) return;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < alive; i++)
        {
            ref Particle p = ref pool[i];
            float h = p.size * 0.5f;
            if (p.position.x - h < xMin) xMin = p.position.x - h;
            if (p.position.x + h > xMax) xMax = p.position.x + h;
            if (p.position.y - h < yMin) yMin = p.position.y - h;
            if (p.position.y + h > yMax) yMax = p.position.y + h;
        }
        bounds = Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    public override bool TryGetWorldBounds(out Rect worldBounds)
    {
        worldBounds = bounds;
        return alive > 0;
    }
}
