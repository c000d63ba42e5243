namespace Tandrel.Runtime.UI;

/// <summary>
/// The interface of one scene: its canvases, the layout pass, pointer routing and keyboard focus.
/// <para>Each frame, before the game's Update, the runtime lays out every canvas and routes the frame's input:
/// the real pointer (<see cref="InputState.pointerPressed"/> at <see cref="InputState.mousePosition"/>) presses,
/// drags and clicks the topmost widget under it; the wheel scrolls the scroll view under it; the arrow keys and Tab
/// move the focus, Enter and Space work the focused widget, Escape ends typing or presses the topmost
/// cancel button and raises <see cref="onCancel"/>. Keys act only on the focused widget, never on what lies under
/// the pointer. After LateUpdate the layout runs again and widgets tint their graphics, so the host draws this
/// frame's state. A gamepad reaches the interface through the same keys: the host presents its d-pad as the
/// arrows, A as Enter and B as Escape.</para>
/// <para>Tests press a button by reference (<see cref="Button.Press"/>) or by screen point
/// (<see cref="ClickAt"/>, or the pointer in <see cref="InputState"/> and a frame).</para>
/// </summary>
public sealed class UISystem
{
    /// <summary>Screen pixels the pointer must travel while pressed before the press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Scene scene;
    private readonly List<Canvas> canvasList = new();
    private readonly List<Selectable> live = new();
    private int registrations;

    private Selectable? focusedValue;
    private bool pointerWasDown;
    private Vector2 lastPointer;
    private Vector2 pressOrigin;
    private Entity? pressEntity;
    private Selectable? pressTarget;
    private IDragHandler? dragTarget;
    private bool clickCancelled;
    private Selectable? hoveredValue;

    /// <summary>Raised by Escape when no text is being typed (after any cancel button was pressed).</summary>
    public readonly UIEvent onCancel = new();

    internal UISystem(Scene scene) { this.scene = scene; }

    /// <summary>The enabled canvases in drawing order (ascending sorting order; equal orders by when they were switched on).</summary>
    public IReadOnlyList<Canvas> canvases => canvasList;

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public Selectable? focused => focusedValue;

    /// <summary>The widget under the pointer in the last routed frame, or null.</summary>
    public Selectable? hovered => hoveredValue;

    /// <summary>True when the pointer was over a hit target of the interface in the last routed frame.</summary>
    public bool isPointerOverUI { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (canvasList.Contains(c)) return;
        c.registration = registrations++;
        canvasList.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvasList.Remove(c);

    private void SortCanvases()
    {
        for (int i = 1; i < canvasList.Count; i++)
        {
            Canvas x = canvasList[i];
            int j = i - 1;
            while (j >= 0 && Before(x, canvasList[j]))
            {
                canvasList[j + 1] = canvasList[j];
                j--;
            }
            canvasList[j + 1] = x;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    // Focus.

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null: to nothing). Typing into a field ends when it loses the focus.</summary>
    public void Focus(Selectable? target)
    {
        if (target == focusedValue) return;
        Selectable? old = focusedValue;
        focusedValue = target;
        old?.OnFocusLost();
    }

    private bool Focusable(Selectable s) => s.navigable && s.IsInteractable();

    // Layout.

    /// <summary>Lays out every canvas now.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        live.Clear();
        for (int i = canvasList.Count - 1; i >= 0; i--) Layout(canvasList[i].entity);
    }

    internal void LayoutCanvas(Canvas c)
    {
        live.Clear();
        Layout(c.entity);
    }

    /// <summary>Children first, so groups and fitters see their children's final sizes; widgets collected in tree order.</summary>
    private void Layout(Entity e)
    {
        if (!e.activeInHierarchy || e.destroyPending) return;
        IReadOnlyList<Component> comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { isActiveAndEnabled: true } s) live.Add(s);
        for (int i = 0; i < e.childCount; i++)
            if (!Canvas.OwnsTree(e.GetChild(i))) Layout(e.GetChild(i));
        for (int phase = 0; phase <= 2; phase++)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutNode node and Behaviour { isActiveAndEnabled: true } && node.layoutPhase == phase) node.ApplyLayout();
    }

    // Hit testing.

    /// <summary>The topmost graphic that takes hits at this screen point (pixels, (0, 0) lower left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = canvasList.Count - 1; i >= 0; i--)
        {
            Canvas c = canvasList[i];
            if (!c.isActiveAndEnabled) continue;
            Vector2 p = c.ScreenToCanvas(screenPoint);
            Graphic? best = null;
            Hit(c.entity, p, c.canvasRect, default, false, ref best);
            if (best is not null) return best;
        }
        return null;
    }

    private static void Hit(Entity e, Vector2 p, Rect parentRect, Rect clip, bool clipped, ref Graphic? best)
    {
        if (!e.activeInHierarchy || e.destroyPending) return;
        Rect r = e.GetComponent<Canvas>() is { } cv ? cv.canvasRect
            : e.GetComponent<RectTransform>() is { } rt ? rt.ComputeIn(parentRect) : parentRect;
        IReadOnlyList<Component> comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D { isActiveAndEnabled: true })
            {
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }
        if (!clipped || clip.Contains(p))
        {
            // Later graphics draw over earlier ones, so the last hit in drawing order is the topmost.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { raycastTarget: true, isActiveAndEnabled: true } g && r.Contains(p)) best = g;
        }
        for (int i = 0; i < e.childCount; i++)
            if (!Canvas.OwnsTree(e.GetChild(i))) Hit(e.GetChild(i), p, r, clip, clipped, ref best);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The widget a hit on <paramref name="e"/> belongs to: the nearest enabled one on it or above it in its canvas.</summary>
    private static Selectable? OwnerOf(Entity? e)
    {
        for (; e is not null; e = e.parent)
        {
            IReadOnlyList<Component> comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { enabled: true, destroyPending: false } s) return s;
            if (e.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static IDragHandler? DragHandlerFor(Entity? e, Vector2 screenDelta)
    {
        for (; e is not null; e = e.parent)
        {
            IReadOnlyList<Component> comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler h && h.WantsDrag(screenDelta)) return h;
            if (e.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static ScrollRect? ScrollViewFor(Entity? e)
    {
        for (; e is not null; e = e.parent)
        {
            if (e.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } s) return s;
            if (e.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at a screen point at once, as a click there would; returns the widget it
    /// belongs to (even one that is not interactable and so did nothing), or null when it hit nothing.</summary>
    public Selectable? ClickAt(Vector2 screenPoint)
    {
        UpdateLayout();
        Graphic? hit = Raycast(screenPoint);
        Selectable? target = OwnerOf(hit?.entity);
        PressOn(target);
        if (target is not null && target.IsInteractable())
        {
            target.OnPointerDown(screenPoint);
            target.OnPointerClick();
        }
        scene.FlushDestroys();
        return target;
    }

    private void PressOn(Selectable? target) => Focus(target is not null && target.IsInteractable() ? target : null);

    // The frame.

    /// <summary>Layout, then the frame's pointer and keys; called by the runtime before Update.</summary>
    internal void Route(InputState input)
    {
        UpdateLayout();
        // A widget not laid out this frame (its canvas switched off, or none) is not shown, so it cannot keep the keys.
        if (focusedValue is not null && (focusedValue.destroyed || !focusedValue.IsInteractable() || !live.Contains(focusedValue))) Focus(null);
        RoutePointer(input);
        RouteKeys(input);
        scene.FlushDestroys();
    }

    /// <summary>Layout and tints after the game's LateUpdate, so drawing shows this frame.</summary>
    internal void Refresh()
    {
        UpdateLayout();
        for (int i = 0; i < live.Count; i++) live[i].ApplyTint();
    }

    private void RoutePointer(InputState input)
    {
        Vector2 p = input.mousePosition;
        bool down = input.pointerPressed;
        Graphic? hit = Raycast(p);
        isPointerOverUI = hit is not null;
        Selectable? over = OwnerOf(hit?.entity);
        SetHovered(over);

        if (down && !pointerWasDown)
        {
            pressOrigin = p;
            pressEntity = hit?.entity;
            pressTarget = over;
            clickCancelled = false;
            dragTarget = null;
            PressOn(over);
            if (over is not null)
            {
                over.held = true;
                if (over.IsInteractable())
                {
                    over.OnPointerDown(p);
                    // Sliders and scrollbars follow the pointer from the press itself.
                    if (over is IDragHandler h && h.WantsDrag(Vector2.zero)) dragTarget = h;
                }
            }
        }
        else if (down)
        {
            if (dragTarget is null)
            {
                Vector2 moved = p - pressOrigin;
                if (moved.sqrMagnitude >= DragThreshold * DragThreshold && DragHandlerFor(pressEntity, moved) is { } h)
                {
                    dragTarget = h;
                    if (!ReferenceEquals(h, pressTarget)) clickCancelled = true;
                    h.Drag(moved, p);
                }
            }
            else dragTarget.Drag(p - lastPointer, p);
        }
        else if (pointerWasDown)
        {
            Selectable? pressed = pressTarget;
            ReleasePress();
            if (pressed is not null && !clickCancelled && over == pressed && pressed.IsInteractable()) pressed.OnPointerClick();
        }

        if (input.scrollDelta != 0f && ScrollViewFor(hit?.entity) is { } view) view.Scroll(input.scrollDelta);
        pointerWasDown = down;
        lastPointer = p;
    }

    private void ReleasePress()
    {
        if (pressTarget is not null) pressTarget.held = false;
        pressTarget = null;
        pressEntity = null;
        dragTarget = null;
    }

    private void SetHovered(Selectable? over)
    {
        if (hoveredValue == over) return;
        if (hoveredValue is not null) hoveredValue.hovered = false;
        hoveredValue = over;
        if (over is not null) over.hovered = true;
    }

    private void RouteKeys(InputState input)
    {
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        Vector2 move = input.GetKeyDown(KeyCode.UpArrow) ? Vector2.up
            : input.GetKeyDown(KeyCode.DownArrow) ? Vector2.down
            : input.GetKeyDown(KeyCode.LeftArrow) ? Vector2.left
            : input.GetKeyDown(KeyCode.RightArrow) ? Vector2.right
            : Vector2.zero;
        bool tab = input.GetKeyDown(KeyCode.Tab);

        if (focusedValue is InputField { isFocused: true } field)
        {
            field.ApplyTyping(input.inputString, input.GetKeyDown(KeyCode.Backspace));
            if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape))
            {
                field.DeactivateInputField();
                return;
            }
            // Left and right stay in the field; the other moves leave it.
            if (!tab && move.y == 0f) return;
            field.DeactivateInputField();
        }

        if (tab) FocusNext(shift ? -1 : 1);
        else if (move != Vector2.zero)
        {
            if (focusedValue is null || !focusedValue.OnMove(move)) Navigate(move);
        }
        else if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space))
        {
            if (focusedValue is not null && focusedValue.IsInteractable()) focusedValue.OnSubmit();
        }
        else if (input.GetKeyDown(KeyCode.Escape)) Cancel();
    }

    /// <summary>Escape outside typing: presses the topmost cancel button that can be pressed, then raises <see cref="onCancel"/>.</summary>
    public void Cancel()
    {
        Button? chosen = null;
        // live holds the topmost canvas first, each in drawing order: the topmost is the last of the first canvas that has one.
        Canvas? chosenCanvas = null;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is not Button { isCancelButton: true } b || !b.IsInteractable()) continue;
            Canvas? c = b.rectTransform?.canvas;
            if (chosen is not null && c != chosenCanvas) break;
            chosen = b;
            chosenCanvas = c;
        }
        chosen?.Press();
        onCancel.Invoke();
    }

    private void FocusNext(int step)
    {
        int n = live.Count;
        if (n == 0) return;
        int start = focusedValue is null ? (step > 0 ? -1 : 0) : live.IndexOf(focusedValue);
        if (start < 0 && focusedValue is not null) start = step > 0 ? -1 : 0;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            if (Focusable(live[i])) { Focus(live[i]); return; }
        }
    }

    /// <summary>Moves the focus to the nearest focusable widget in <paramref name="direction"/>, by screen position.</summary>
    private void Navigate(Vector2 direction)
    {
        if (focusedValue is null)
        {
            FocusNext(1);
            return;
        }
        Selectable? chosen = direction.x < 0f ? focusedValue.selectOnLeft : direction.x > 0f ? focusedValue.selectOnRight
            : direction.y > 0f ? focusedValue.selectOnUp : focusedValue.selectOnDown;
        if (chosen is not null && Focusable(chosen) && live.Contains(chosen))
        {
            Focus(chosen);
            return;
        }
        Vector2 from = focusedValue.rectTransform?.GetScreenRect().center ?? Vector2.zero;
        Selectable? best = null;
        float bestScore = 0f;
        for (int i = 0; i < live.Count; i++)
        {
            Selectable s = live[i];
            if (s == focusedValue || !Focusable(s) || s.rectTransform is not { } rt) continue;
            Vector2 v = rt.GetScreenRect().center - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 0f) continue;
            // Straight ahead and near beats far or off to the side.
            float score = along / v.sqrMagnitude;
            if (score > bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) Focus(best);
    }
}
