using System.Collections;
using System.Reflection;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.UI;

namespace Tandrel.Desktop;

/// <summary>
/// What a scene can draw and play, found when it loads so the window has it ready before its first frame:
/// the picture and size each of its renderers and images asks for, and of every template it can reach
/// through its components' fields (the stage tips, the items, what those spawn in turn); and the clips its
/// sound sources hold, which it plays at once. Pictures held in other fields are taken at their own size.
/// </summary>
public sealed class SceneAssets
{
    /// <summary>Fields of each component type that can hold a template, a picture or a clip, found once per type.</summary>
    private readonly Dictionary<Type, FieldInfo[]> fieldsOf = new();
    private readonly HashSet<Template> seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(string, int)> wanted = new();

    /// <summary>Each picture with the height it is drawn at, in target pixels; one entry per size step.</summary>
    public readonly List<(string name, float pixels)> pictures = new();
    /// <summary>The clips the scene's sources hold as it opens.</summary>
    public readonly List<AudioClip> playedAtOnce = new();
    /// <summary>Every clip found, those played at once included.</summary>
    public readonly HashSet<AudioClip> clips = new(ReferenceEqualityComparer.Instance);
    public int templates => seen.Count;

    private float pixelsPerUnit, uiScale;
    private readonly Queue<Template> toVisit = new();

    /// <summary>Walks <paramref name="scene"/> at <paramref name="pixelsPerUnit"/> target pixels per world unit and the interface's target pixels per screen pixel.</summary>
    public void Collect(Scene scene, float pixelsPerUnit, float uiScale)
    {
        this.pixelsPerUnit = pixelsPerUnit;
        this.uiScale = uiScale;
        seen.Clear();
        wanted.Clear();
        pictures.Clear();
        playedAtOnce.Clear();
        clips.Clear();
        foreach (Entity root in scene.Roots) Visit(root, inScene: true);
        while (toVisit.Count > 0) Visit(toVisit.Dequeue().root, inScene: false);
    }

    private void Visit(Entity entity, bool inScene)
    {
        foreach (Component c in entity.Components)
        {
            switch (c)
            {
                case Renderer r when PictureSizes.Of(r, entity.lossyScale, pixelsPerUnit, out string name, out float px):
                    Want(name, px);
                    continue;
                case Image { sprite: { } sprite } image:
                    Want(sprite.name, ImagePixels(image, sprite, inScene));
                    continue;
                case AudioSource { clip: { } clip }:
                    if (inScene && !playedAtOnce.Contains(clip)) playedAtOnce.Add(clip);
                    clips.Add(clip);
                    continue;
            }
            foreach (FieldInfo field in FieldsOf(c.GetType())) Take(field.GetValue(c));
        }
        foreach (Entity child in entity.Children) Visit(child, inScene);
    }

    private float ImagePixels(Image image, Sprite sprite, bool inScene)
    {
        // A template's image is not laid out yet: its own size stands in for where it will be placed.
        Tandrel.Runtime.Maths.Rect r = inScene ? image.GetScreenRect()
            : image.rectTransform is { } rt ? new Tandrel.Runtime.Maths.Rect(0f, 0f, rt.sizeDelta.x, rt.sizeDelta.y) : default;
        return PictureSizes.ImageRect(image, sprite, r).height * uiScale;
    }

    private void Take(object? value)
    {
        switch (value)
        {
            case null: return;
            case Template t:
                if (seen.Add(t)) toVisit.Enqueue(t);
                return;
            case Sprite s:
                Want(s.name, s.worldSize.y * pixelsPerUnit);
                return;
            case AudioClip clip:
                clips.Add(clip);
                return;
            case IEnumerable many:
                foreach (object? item in many) Take(item);
                return;
        }
    }

    private void Want(string name, float pixels)
    {
        if (!(pixels > 0f)) return;
        if (wanted.Add((name, PictureRasteriser.Bucket(pixels)))) pictures.Add((name, pixels));
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (fieldsOf.TryGetValue(type, out FieldInfo[]? known)) return known;
        var found = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHold(f.FieldType)) found.Add(f);
        return fieldsOf[type] = found.ToArray();
    }

    private static bool MayHold(Type type)
    {
        if (type == typeof(Template) || type == typeof(Sprite) || type == typeof(AudioClip)) return true;
        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type)) return false;
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        return element is not null && MayHold(element);
    }
}
