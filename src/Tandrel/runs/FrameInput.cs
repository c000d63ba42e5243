namespace Tandrel.Runs;

/// <summary>
/// Everything from outside the game that one frame of a run reads: finger 0, the pointer and its buttons, every key,
/// the screen's size (a drag is measured in pixels) and the events the host delivers between frames. Read from the
/// frame's input snapshot after the frame, and written back into the devices' side before the same frame when played.
/// </summary>
public readonly record struct FrameInput(
    FrameInput.Flags flags,
    Vector2 finger,
    Vector2 pointer,
    ulong keysLow,
    ulong keysHigh,
    int screenWidth,
    int screenHeight,
    FrameEvents events)
{
    [System.Flags]
    public enum Flags : byte
    {
        None = 0,
        /// <summary>The low three bits: finger 0's phase plus one, 0 when it is not down.</summary>
        PhaseMask = 0b111,
        PrimaryButton = 1 << 3,
        SecondaryButton = 1 << 4,
        MiddleButton = 1 << 5,
        PointerPressed = 1 << 6,
    }

    private const int MouseButtons = 3;
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    /// <summary>Finger 0 in this frame: its phase, or null when it was not on the screen.</summary>
    public TouchPhase? fingerPhase => (flags & Flags.PhaseMask) is var p && p == 0 ? null : (TouchPhase)((int)p - 1);

    /// <summary>The frame just ticked, as the game read it; <paramref name="events"/> came before it.</summary>
    public static FrameInput Capture(InputState input, ScreenState screen, FrameEvents events)
    {
        Flags flags = Flags.None;
        Vector2 finger = Vector2.zero;
        for (int i = 0; i < input.touchCount; i++)
        {
            Touch t = input.GetTouch(i);
            if (t.fingerId != 0) continue;
            flags |= (Flags)((int)t.phase + 1);
            finger = t.position;
            break;
        }
        for (int b = 0; b < MouseButtons; b++)
            if (input.GetMouseButton(b)) flags |= (Flags)((int)Flags.PrimaryButton << b);
        if (input.pointerPressed) flags |= Flags.PointerPressed;
        ulong low = 0, high = 0;
        foreach (KeyCode k in Keys)
        {
            if (!input.GetKey(k)) continue;
            int bit = (int)k;
            if (bit < 64) low |= 1UL << bit;
            else high |= 1UL << (bit - 64);
        }
        return new FrameInput(flags, finger, input.mousePosition, low, high, screen.width, screen.height, events);
    }

    /// <summary>Holds the devices' side so that the next frame's snapshot is this one.</summary>
    public void Apply(InputState input, ScreenState screen)
    {
        TouchPhase? phase = fingerPhase;
        if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) input.SetFinger(0, finger);
        else input.LiftFinger(0);
        for (int b = 0; b < MouseButtons; b++) input.SetMouseButton(b, (flags & (Flags)((int)Flags.PrimaryButton << b)) != 0);
        input.SetPointer(pointer);
        input.SetPointerPressed((flags & Flags.PointerPressed) != 0);
        foreach (KeyCode k in Keys)
        {
            int bit = (int)k;
            bool held = bit < 64 ? (keysLow & (1UL << bit)) != 0 : (keysHigh & (1UL << (bit - 64))) != 0;
            input.SetKey(k, held);
        }
        screen.width = screenWidth;
        screen.height = screenHeight;
    }

    public bool KeyHeld(KeyCode k) => (int)k < 64 ? (keysLow & (1UL << (int)k)) != 0 : (keysHigh & (1UL << ((int)k - 64))) != 0;

    /// <summary>A line for a report: what the player was doing in the frame.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        parts.Add(fingerPhase is { } p ? FormattableString.Invariant($"finger {p} at ({finger.x:0.#}, {finger.y:0.#})") : "no finger");
        if ((flags & Flags.PrimaryButton) != 0) parts.Add("primary button");
        if ((flags & Flags.SecondaryButton) != 0) parts.Add("secondary button");
        foreach (KeyCode k in Keys) if (k != KeyCode.None && KeyHeld(k)) parts.Add(k.ToString());
        if (events != FrameEvents.None) parts.Add(events.ToString());
        return string.Join(", ", parts);
    }
}
