/*
 * Forwards each read to the InputState of whichever game is current at the call, so device changes
 * show up only after that game's next BeginFrame.
 */
namespace Tandrel.Runtime.Devices;

/// <summary>The current runtime's input snapshot for this frame.</summary>
public static class Input
{
    private static InputState State => GameRuntime.Current.input;

    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    /// <summary>
    /// The snapshot's own array, not a copy: a later frame with the same touch count overwrites it
    /// in place.
    /// </summary>
    public static Touch[] touches => State.touches;
    public static Vector2 mousePosition => State.mousePosition;
    public static string inputString => State.inputString;
    /// <summary>
    /// Counts mouse buttons too, but skips the key at index 0.
    /// </summary>
    public static bool anyKeyDown => State.anyKeyDown;
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
}
