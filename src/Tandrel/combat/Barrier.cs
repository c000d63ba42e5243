using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// A shield with a small pool of hit points that stops one side's bullets, a point a bullet (the bullets do the
/// stopping), fades as it weakens, breaks with an effect at 0 and lets bullets through until it has regenerated, a
/// point every 5 s after the last hit. It may hurt an enemy that flies into it.
/// </summary>
public sealed class Barrier : Behaviour
{
    public const float RegenerationTime = 5f;
    public const float BrokenEffectLifetime = 3f;
    /// <summary>At this many points or more the barrier is fully opaque.</summary>
    public const float FullStrengthHP = 9f;
    public const float BrokenOpacity = 0.05f;
    public const float WeakestOpacity = 0.2f;

    /// <summary>Damage to an enemy that enters the barrier, once per entry; 0 or less: none.</summary>
    public int meleeDamage;
    /// <summary>Full hit points; regeneration stops there.</summary>
    [AtLeast(0)] public int maxHP = 3;
    public Template? brokenEffect;
    /// <summary>The barrier stops the bullets aimed at this tag.</summary>
    public string targetBulletTag = TagNames.Player;

    [RuntimeState] public int HP;
    /// <summary>Time since the last hit or the last regenerated point.</summary>
    [RuntimeState] public float counter;
    private SpriteRenderer? spriteRenderer;
    private Color defColor;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null) defColor = spriteRenderer.color;
        HP = maxHP;
    }

    protected override void Update()
    {
        if (spriteRenderer is not null)
        {
            float opacity = HP == 0 ? BrokenOpacity
                : WeakestOpacity + (1f - WeakestOpacity) * Mathf.Clamp(Mathf.Clamp01(HP / FullStrengthHP), 0.1f, 1f);
            spriteRenderer.color = new Color(defColor.r, defColor.g, defColor.b, opacity);
        }
        if (HP < maxHP)
        {
            counter += Time.deltaTime;
            if (counter >= RegenerationTime)
            {
                HP++;
                counter -= RegenerationTime;
            }
        }
    }

    /// <summary>Takes <paramref name="dam"/> points; every hit restarts the wait for the next point. Reaching exactly 0 breaks it.</summary>
    public void Damage(int dam)
    {
        counter = 0f;
        int before = HP;
        HP -= dam;
        if (dam == before && brokenEffect is not null)
        {
            Entity broken = Instantiate(brokenEffect, entity.position, 0f);
            Destroy(broken, BrokenEffectLifetime);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (meleeDamage <= 0 || !other.CompareTag(TagNames.Enemy)) return;
        other.GetComponent<Aircraft>()?.Damage(meleeDamage, false, true);
    }
}
