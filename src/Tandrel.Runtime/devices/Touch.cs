namespace Tandrel.Runtime.Devices;

/// <summary>One finger in this frame; position in screen pixels, (0, 0) at the lower left.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
}
