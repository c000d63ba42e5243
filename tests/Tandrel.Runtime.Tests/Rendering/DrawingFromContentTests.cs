/*
 * Loads one template from fixture content and checks that its values arrive in the sprite, line,
 * trail and particle components. One test compares each key with its default, so a key the loader
 * passes over is caught. The other checks chosen values exactly, then clones the template to show
 * that the copy's material floats are its own.
 */
using Tandrel.Runtime.Tests.Content;

namespace Tandrel.Runtime.Tests.Rendering;

public class DrawingFromContentTests
{
    private static readonly Type[] DrawingTypes = { typeof(SpriteRenderer), typeof(LineRenderer), typeof(TrailRenderer), typeof(ParticleSystem) };

    /// <summary>
    /// The art is loaded first because the template library takes it as an argument.
    /// </summary>
    private static Template Load()
    {
        string dir = Fixtures.Dir("drawing");
        ArtCatalogue art = ArtCatalogue.Load(Path.Combine(dir, "art"));
        return TemplateLibrary.Load(Path.Combine(dir, "templates"), art, new FakeSoundBank(), ComponentTypeRegistry.For()).Get("fx/drawing");
    }

    /// <summary>The template sets every key the components have, so each must come out away from its default.</summary>
    [Fact]
    public void EveryKeyOfEachDrawingComponentIsSetFromItsTemplate()
    {
        Template t = Load();
        foreach (Type type in DrawingTypes)
        {
            // Single demands exactly one component of the type among the root's direct children.
            Component loaded = t.root.Children.SelectMany(c => c.Components).Single(type.IsInstanceOfType);
            // Asked about a type, KeysOf gives the defaults; asked about an instance, it gives
            // that instance's values in the same defaultValue member. The loop pairs them by
            // index, so both lists must come in the same order.
            ContentKey[] defaults = ComponentListing.KeysOf(type).ToArray(), values = ComponentListing.KeysOf(loaded).ToArray();
            for (int i = 0; i < defaults.Length; i++)
                Assert.True(defaults[i].defaultValue != values[i].defaultValue, $"{type.Name}.{defaults[i].name} was left at its default {values[i].defaultValue}");
        }
    }

    [Fact]
    public void TheValuesReachWhatTheHostDraws()
    {
        Template t = Load();
        SpriteRenderer sprite = t.root.Find("Sprite")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(2.5f, sprite.GetFloat("_Radius"));
        Assert.Equal(new Vector2(0.5f, 0.25f), sprite.sprite!.worldSize);

        LineRenderer line = t.root.Find("Line")!.GetComponent<LineRenderer>()!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.ColorAt(0f));
        // The alpha is one byte out of 255: 64 gives about 0.251.
        Assert.Equal(new Color(0f, 0f, 1f, 64 / 255f), line.endColor);
        Assert.Equal(new Vector3(0f, 4f, 1f), line.GetPosition(1));

        ParticleSystem sparks = t.root.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(new ParticleBurst(0.5f, 12), Assert.Single(sparks.bursts!));

        // A clone draws the same and keeps its own material floats.
        var host = new HeadlessHost();
        host.Load(_ => { });
        SpriteRenderer copy = host.scene.Instantiate(t).Find("Sprite")!.GetComponent<SpriteRenderer>()!;
        // Set on the copy alone, so the template must still read 2.5 afterwards.
        copy.SetFloat("_Radius", 4f);
        Assert.Equal(2.5f, sprite.GetFloat("_Radius"));
        Assert.Equal(4f, copy.GetFloat("_Radius"));
        Assert.Equal(BlendMode.Additive, copy.blend);
    }
}
