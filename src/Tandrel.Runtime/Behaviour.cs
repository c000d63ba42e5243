using System.Collections;
using System.Runtime.CompilerServices;

namespace Tandrel.Runtime;

/// <summary>
/// A component that can be switched on and off and that takes part in the frame through its hooks.
/// Every hook is optional; the runtime only schedules the per-frame hooks a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal readonly HookInfo hooks;

    internal bool awoken;
    internal bool started;
    internal bool running;       // enabled and active in hierarchy, OnEnable has run
    internal bool pendingStart;
    internal HookSlotArray hookSlots;  // where it sits in the fixed, frame and late lists; -1 when not there
    internal RoutineRecord? lastRoutine;                // its newest routine, in a ring of them all
    internal int firstInvoke = -1;                      // head of its delayed calls in the scene's scheduler
    internal int invokeCount;                           // of them, those still waiting to fire

    protected Behaviour()
    {
        hooks = HookInfo.For(GetType());
        asBehaviour = this;
        hookSlots[0] = hookSlots[1] = hookSlots[2] = -1;
    }

    /// <summary>Kept inside the behaviour instead of in an array of its own: bullets are made by the thousand.</summary>
    [InlineArray(3)]
    internal struct HookSlotArray
    {
        private int element;
    }

    /// <summary>Enabled behaviours get their per-frame hooks; disabled ones still get messages, contacts and delayed calls.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            entity.scene?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => running;

    internal void SetEnabledSilently(bool value) => enabledSelf = value;

    /// <summary>A recycled behaviour starts its next life as a fresh copy of <paramref name="source"/> would: switched as
    /// the template has it, not awoken, not started. Its old life's routines and delayed calls ended with it.</summary>
    internal override void Revive(Component source)
    {
        base.Revive(source);
        enabledSelf = ((Behaviour)source).enabledSelf;
        awoken = started = running = pendingStart = false;
        hookSlots[0] = hookSlots[1] = hookSlots[2] = -1;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit(Collider2D other) => OnTriggerExit2D(other);
    internal void CallBecameVisible() => OnBecameVisible();
    internal void CallBecameInvisible() => OnBecameInvisible();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    // Delayed calls by name.

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/>
    /// scaled seconds, even if it is disabled or its entity inactive by then. Throws if there is no such method.</summary>
    public void Invoke(string methodName, float delay) => SceneOrThrow().invokes.Add(this, methodName, delay, -1f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "a repeating call needs a positive rate");
        SceneOrThrow().invokes.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke(string methodName) => entity.scene?.invokes.Cancel(this, methodName);
    public void CancelInvoke() => entity.scene?.invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => entity.scene?.invokes.IsInvoking(this, methodName) ?? false;
    public bool IsInvoking() => invokeCount > 0;

    // Routines.

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait. The routine belongs to this behaviour:
    /// it keeps running while the behaviour is disabled and stops when the entity becomes inactive or is destroyed.
    /// Starting one on an inactive entity is an error; on a behaviour or entity being destroyed it is a no-op.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneOrThrow().routines.Start(this, routine, null);
    }

    /// <summary>Starts the routine method <paramref name="methodName"/> (no parameter, or one) so it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName, object? argument = null)
    {
        IEnumerator routine = RoutineMethods.Create(this, methodName, argument);
        return SceneOrThrow().routines.Start(this, routine, methodName);
    }

    /// <summary>Stops every routine of this behaviour started by that method name; a name never started is a no-op.</summary>
    public void StopCoroutine(string methodName) => entity.scene?.routines.StopByName(this, methodName);

    /// <summary>Stops that routine if it is still running and belongs to this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine?.Running is { } record && record.owner == this) entity.scene?.routines.Stop(record);
    }

    public void StopAllCoroutines() => entity.scene?.routines.StopAll(this);

    /// <summary>The check a delayed call makes even of a destroyed behaviour: the method must exist.</summary>
    internal void CheckInvokable(string methodName)
    {
        if (MessageTable.Find(GetType(), methodName) is null)
            throw new MissingMethodException($"'{entity.name}' ({GetType().Name}) has no parameterless method \"{methodName}\" to call later");
    }

    private Scene SceneOrThrow() => entity.scene ?? throw new InvalidOperationException($"{GetType().Name} on '{entity.name}' is in a template, not in a scene");
}
