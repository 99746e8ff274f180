using System.Collections;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// Behaviour attached to an object. Override only the calls you need: the runtime schedules a
/// component for a call only when its type overrides it. Engine notices (contacts, triggers,
/// destruction) arrive as named messages, answered by a public method of that name.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;
    private bool awoken;
    private bool enabledCalled;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    public Runtime Runtime => Object.Runtime;

    public string Name => Object.Name;

    /// <summary>False once this component or its object has been destroyed.</summary>
    public bool Alive => owner != null && !destroyed && owner.Alive;

    internal bool destroyed;

    internal bool Started { get; set; }

    // The scheduled calls this component idles in, and those it has left while idling; see CallList.
    internal int idling, idleOut;
    internal long scheduledAt;

    internal bool StartQueued { get; set; }

    /// <summary>An enabled component on an active object receives its scheduled calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is { ActiveInHierarchy: true } && awoken) SyncEnabled();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !destroyed;

    // ---- Calls a component may override -------------------------------------------------------

    /// <summary>Once, when the object is first active; before any <see cref="OnEnable"/>.</summary>
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Once, before the first update after the component was first enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Every physics step (0.02 s of game time), before the world is simulated.</summary>
    protected virtual void FixedStep() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame, after animation.</summary>
    protected virtual void LateUpdate() { }

    // ---- Conveniences --------------------------------------------------------------------------

    public T? Get<T>() where T : class => Object.Get<T>();

    public T GetOrAdd<T>() where T : Component, new() => Object.GetOrAdd<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Object.GetInChildren<T>(includeInactive);

    public T? GetInParent<T>() where T : class => Object.GetInParent<T>();

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// While <paramref name="idle"/>, the component is left out of the physics steps, so one that has
    /// nothing to do in its <see cref="FixedStep"/> for a while costs nothing; taken back, it is called
    /// from the next step on, in its old place.
    /// </summary>
    protected void IdleFixedStep(bool idle) => Runtime.IdleFixedStep(this, idle);

    /// <summary>
    /// As <see cref="IdleFixedStep"/>, for <see cref="LateUpdate"/>: a component that has work there
    /// only after something happened idles until then. It may be taken back from any thread, such
    /// as from a transform's move notice.
    /// </summary>
    protected void IdleLateUpdate(bool idle) => Runtime.IdleLateUpdate(this, idle);

    public Routine? StartRoutine(string methodName) => Runtime.Routines.StartByName(this, methodName);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls a public method of this component by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Runtime.Invokes.Add(this, methodName, delay, MathF.Max(rate, 0.0001f));

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.Invokes.IsPending(this, null);

    public bool IsInvoking(string methodName) => Runtime.Invokes.IsPending(this, methodName);

    public void Send(string message) => Object.Send(message);

    public void Send<T>(string message, T argument) => Object.Send(message, argument);

    /// <summary>Destroys this component (not its object) at the end of the running phase.</summary>
    public void Destroy() => Runtime.Destroy(this);

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on {owner.Path}";

    // ---- Lifecycle, driven by the object and the runtime ---------------------------------------

    internal void Attach(SceneObject obj)
    {
        if (owner != null) throw new InvalidOperationException($"{GetType().Name} is already on '{owner.Path}'.");
        owner = obj;
    }

    internal void Wake()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Runtime.Guard(this, static c => c.Awake());
            if (destroyed || owner is not { ActiveInHierarchy: true }) return;
        }
        SyncEnabled();
    }

    internal void Sleep()
    {
        if (enabledCalled) SetEnabledCalled(false);
    }

    private void SyncEnabled()
    {
        bool want = enabled && owner is { ActiveInHierarchy: true } && !destroyed;
        if (want != enabledCalled) SetEnabledCalled(want);
    }

    private void SetEnabledCalled(bool on)
    {
        enabledCalled = on;
        if (on)
        {
            Runtime.Schedule(this);
            Runtime.Guard(this, static c => c.OnEnable());
        }
        else
        {
            Runtime.Unschedule(this);
            Runtime.Guard(this, static c => c.OnDisable());
        }
    }

    internal void Teardown()
    {
        if (destroyed) return;
        if (enabledCalled) SetEnabledCalled(false);
        destroyed = true;
        Runtime.Routines.StopAll(this);
        Runtime.Invokes.Cancel(this, null);
        if (awoken) Runtime.Messages.DeliverTo(this, EngineMessages.OnDestroy);
    }

    internal void CallStart() => Start();

    internal void CallFixedStep() => FixedStep();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();
}
