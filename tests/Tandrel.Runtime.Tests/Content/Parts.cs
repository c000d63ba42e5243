
namespace Tandrel.Runtime.Tests.Content;

/// <summary>Small components for the loader tests, standing in for gameplay ones.</summary>
public static class Parts
{
    public enum Spread { Regular, Random, Aimed }

    public sealed class TGun : Behaviour
    {
        public float cycle = 1f;
        public int shots = 1;
        public Spread spread;
        public Template? bullet;
        public AudioClip? sound;
        public float[] angles = { 0f };
    }

    public sealed class Loadout
    {
        public TGun? forward;
        public Template? bullet;
        public int level;
    }

    public sealed class TShip : Behaviour
    {
        public float speed = 1f;
        public TGun? mainGun;
        public TGun[] guns = Array.Empty<TGun>();
        public List<Entity> parts = new();
        public Entity? self;
        public Template? explosion;
        public List<Template> drops = new();
        public Loadout loadout = new();
        public Color tint = Color.white;
        public Vector2 drift;
        public bool? armoured;
    }

    /// <summary>Stands in for a bullet: what a launcher's shells must carry.</summary>
    public sealed class TShell : Behaviour { public float speed = 10f; }

    public sealed class Magazine
    {
        [Carries(typeof(TShell))] [CarriesTag("Bullet")] public Template[] spares = Array.Empty<Template>();
    }

    /// <summary>Template fields that say what their templates carry, and run-time state beside data.</summary>
    public sealed class TLauncher : Behaviour
    {
        [Carries(typeof(TShell))] public Template? shell;
        [CarriesTag("Bullet")] public List<Template> rounds = new();
        public Magazine magazine = new();
        public int capacity = 6;
        [RuntimeState] public int fired = -1;
        [RuntimeState] public List<Entity> live = new();
    }

    /// <summary>Number types no gameplay component uses yet, so their reading is still covered.</summary>
    public sealed class TGauge : Behaviour
    {
        public double reading;
        public decimal price;
        public long total;
    }

    /// <summary>Numbers with bounds, as a gun's speed and burst count have.</summary>
    public sealed class TFuse : Behaviour
    {
        [AtLeast(0)] public float delay;
        [Above(0)] public float period = 1f;
        [AtLeast(0)] public int count;
    }

    // Stand-ins named like the gameplay types the content check looks for.
    public sealed class ClearFlag : Behaviour { }
    public sealed class Aircraft : Behaviour { public float maxHP = 10f; }
    public sealed class Item : Behaviour { public int itemID; }

    /// <summary>Keeps a generator of its own, which a recycled copy could not be given back as new.</summary>
    public sealed class TBurner : Behaviour
    {
        private readonly Random flicker = new();
        public int Flicker() => flicker.Next();
    }

    /// <summary>Fails as a component does that needs a scene it was not made for.</summary>
    public sealed class NeedsManager : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("no game manager in this scene");
    }

    /// <summary>The game's sprite renderer and these parts only, so gameplay types of the same names cannot clash.</summary>
    public static ComponentTypeRegistry Registry()
    {
        var r = new ComponentTypeRegistry();
        r.Register<SpriteRenderer>();
        r.Register<TGun>();
        r.Register<TShip>();
        r.Register<TGauge>();
        r.Register<TShell>();
        r.Register<TLauncher>();
        r.Register<ClearFlag>();
        r.Register<Aircraft>();
        r.Register<Item>();
        r.Register<NeedsManager>();
        r.Register<TBurner>();
        r.Register<TFuse>();
        return r;
    }
}
