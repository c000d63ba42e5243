namespace Tandrel.Runtime.UI;

/// <summary>A component the pointer can drag: a scroll view, a slider, a scrollbar.</summary>
internal interface IDragHandler
{
    /// <summary>Whether it takes a drag that has moved <paramref name="screenDelta"/> so far.</summary>
    bool WantsDrag(Vector2 screenDelta);
    void Drag(Vector2 screenDelta, Vector2 screenPosition);
}
