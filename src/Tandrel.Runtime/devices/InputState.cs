namespace Tandrel.Runtime.Devices;

/// <summary>
/// The input of one runtime. A host (or a test) writes what the devices hold now with the Set/Press/Release
/// calls; at the start of each frame this becomes the frame's snapshot with touch phases and key edges.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    // What the devices hold now, written by the host between frames.
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] buttonsHeld = new bool[MouseButtons];
    private readonly bool[] keysTapped = new bool[KeyCount];
    private readonly bool[] buttonsTapped = new bool[MouseButtons];
    private Vector2 pointerNow;
    private bool pointerHeld, pointerTapped;
    private float scrollNow;
    private readonly List<(int id, Vector2 pos)> fingersNow = new();

    // The frame's snapshot.
    private readonly bool[] keys = new bool[KeyCount], keysBefore = new bool[KeyCount];
    private readonly bool[] buttons = new bool[MouseButtons], buttonsBefore = new bool[MouseButtons];
    private Touch[] touchArray = Array.Empty<Touch>();
    private readonly List<Touch> touchList = new();
    private readonly Dictionary<int, Vector2> lastFingerPos = new();
    private readonly List<int> endedScratch = new();
    private string typed = "";
    private readonly System.Text.StringBuilder typedNow = new();

    public Vector2 mousePosition { get; private set; }

    /// <summary>The real pointer is pressed in this frame (see <see cref="SetPointerPressed"/>).</summary>
    public bool pointerPressed { get; private set; }
    internal bool pointerPressedBefore { get; private set; }

    /// <summary>Wheel notches turned since the last frame.</summary>
    public float scrollDelta { get; private set; }

    // Device side.

    public void SetKey(KeyCode key, bool held)
    {
        if (held && !keysHeld[(int)key]) keysTapped[(int)key] = true;
        keysHeld[(int)key] = held;
    }

    public void PressKey(KeyCode key) => SetKey(key, true);
    public void ReleaseKey(KeyCode key) => SetKey(key, false);

    public void SetMouseButton(int button, bool held)
    {
        if (held && !buttonsHeld[button]) buttonsTapped[button] = true;
        buttonsHeld[button] = held;
    }

    public void SetPointer(Vector2 screenPosition) => pointerNow = screenPosition;

    /// <summary>
    /// The real pointer (the mouse's left button, a finger on a touch screen) is pressed at the pointer position.
    /// The UI kit clicks with this alone, so keys that also count as the primary button never click a widget.
    /// </summary>
    public void SetPointerPressed(bool held)
    {
        if (held && !pointerHeld) pointerTapped = true;
        pointerHeld = held;
    }

    /// <summary>The mouse wheel turned by this many notches since the last frame (positive: away from the player, scrolls up).</summary>
    public void Scroll(float notches) => scrollNow += notches;

    /// <summary>Finger <paramref name="fingerId"/> is down at this screen position.</summary>
    public void SetFinger(int fingerId, Vector2 screenPosition)
    {
        for (int i = 0; i < fingersNow.Count; i++)
            if (fingersNow[i].id == fingerId) { fingersNow[i] = (fingerId, screenPosition); return; }
        fingersNow.Add((fingerId, screenPosition));
    }

    public void LiftFinger(int fingerId)
    {
        for (int i = 0; i < fingersNow.Count; i++)
            if (fingersNow[i].id == fingerId) { fingersNow.RemoveAt(i); return; }
    }

    /// <summary>Text typed since the last frame, for input fields.</summary>
    public void Type(string text) => typedNow.Append(text);

    /// <summary>Lets go of every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keysHeld);
        Array.Clear(buttonsHeld);
        pointerHeld = false;
        fingersNow.Clear();
    }

    /// <summary>
    /// Makes what the devices hold now the snapshot of a frame just past, without running one: a replayed run starts
    /// from the keys, buttons and finger its first frame followed, so a key already held then is not pressed anew.
    /// </summary>
    public void TakeSnapshotNow() => BeginFrame();

    // Frame side.

    internal void BeginFrame()
    {
        Array.Copy(keys, keysBefore, KeyCount);
        Array.Copy(buttons, buttonsBefore, MouseButtons);
        for (int i = 0; i < KeyCount; i++)
        {
            // A press and release between two frames still counts as pressed in this one.
            keys[i] = keysHeld[i] || (keysTapped[i] && !keysBefore[i]);
            keysTapped[i] = false;
        }
        for (int i = 0; i < MouseButtons; i++)
        {
            buttons[i] = buttonsHeld[i] || (buttonsTapped[i] && !buttonsBefore[i]);
            buttonsTapped[i] = false;
        }
        mousePosition = pointerNow;
        pointerPressedBefore = pointerPressed;
        pointerPressed = pointerHeld || (pointerTapped && !pointerPressedBefore);
        pointerTapped = false;
        scrollDelta = scrollNow;
        scrollNow = 0f;
        typed = typedNow.Length == 0 ? "" : typedNow.ToString();
        typedNow.Clear();

        touchList.Clear();
        foreach ((int id, Vector2 pos) in fingersNow)
        {
            if (lastFingerPos.TryGetValue(id, out Vector2 before))
            {
                Vector2 delta = pos - before;
                touchList.Add(new Touch { fingerId = id, position = pos, deltaPosition = delta, phase = delta == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved });
            }
            else touchList.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began });
        }
        endedScratch.Clear();
        foreach (KeyValuePair<int, Vector2> kv in lastFingerPos)
        {
            bool still = false;
            foreach ((int id, _) in fingersNow) if (id == kv.Key) { still = true; break; }
            if (!still)
            {
                touchList.Add(new Touch { fingerId = kv.Key, position = kv.Value, phase = TouchPhase.Ended });
                endedScratch.Add(kv.Key);
            }
        }
        foreach (int id in endedScratch) lastFingerPos.Remove(id);
        foreach ((int id, Vector2 pos) in fingersNow) lastFingerPos[id] = pos;
        if (touchArray.Length != touchList.Count) touchArray = new Touch[touchList.Count];
        touchList.CopyTo(touchArray);
    }

    // Reading.

    public int touchCount => touchArray.Length;
    public Touch GetTouch(int index) => touchArray[index];
    public Touch[] touches => touchArray;
    public string inputString => typed;

    public bool GetKey(KeyCode key) => keys[(int)key];
    public bool GetKeyDown(KeyCode key) => keys[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(KeyCode key) => !keys[(int)key] && keysBefore[(int)key];
    public bool GetMouseButton(int button) => buttons[button];
    public bool GetMouseButtonDown(int button) => buttons[button] && !buttonsBefore[button];
    public bool GetMouseButtonUp(int button) => !buttons[button] && buttonsBefore[button];
    public bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (keys[i] && !keysBefore[i]) return true;
            for (int i = 0; i < MouseButtons; i++) if (buttons[i] && !buttonsBefore[i]) return true;
            return false;
        }
    }
}
