/*
 * Gives the loader tests two components whose public fields span the shapes a template can fill:
 * numbers, an enum, nullable references, arrays, lists, a nested plain object, a colour and a
 * vector. Registry makes both available under the registry the loader is handed.
 */
using Tandrel.Runtime;

namespace Tandrel.Tests.Content;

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

    /// <summary>
    /// Not a Behaviour and not registered, so it is reached only as the value of TShip.loadout.
    /// </summary>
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

    public static ComponentTypeRegistry Registry()
    {
        ComponentTypeRegistry r = ComponentTypeRegistry.ForGame();
        r.Register<TGun>();
        r.Register<TShip>();
        return r;
    }
}
