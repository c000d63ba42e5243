/*
 * Keeps each listed source's index in that source's own sceneSlot, with -1 meaning unlisted, so
 * adding a source twice or removing an absent one does nothing, and removal needs no search.
 */
namespace Tandrel.Runtime.Audio;

/// <summary>A scene's enabled sound sources, with O(1) removal.</summary>
public sealed class AudioSourceList
{
    internal readonly List<AudioSource> items = new();

    public IReadOnlyList<AudioSource> Items => items;

    internal void AddSource(AudioSource s)
    {
        if (s.sceneSlot >= 0) return;
        s.sceneSlot = items.Count;
        items.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        int i = s.sceneSlot;
        if (i < 0) return;
        SlotList.RemoveAt(items, i, static (moved, slot) => moved.sceneSlot = slot);
        s.sceneSlot = -1;
    }
}
