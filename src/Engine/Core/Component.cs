using System.Collections;

namespace GateRally.Engine;

/// <summary>Where a component is in its life; using a destroyed one fails loudly.</summary>
public enum ComponentState
{
    New,
    Created,
    Started,
    Destroyed,
}

/// <summary>
/// A behaviour attached to a scene object. The runtime calls the steps below on the main thread; a step
/// that a component does not override costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool effectivelyEnabled;

    public SceneObject SceneObject { get; private set; } = null!;
    public ComponentState State { get; private set; } = ComponentState.New;
    public bool IsCreated => State is ComponentState.Created or ComponentState.Started;
    public bool IsRemoved { get; internal set; }

    /// <summary>False once destroyed or removed: what "holds no live object" means for cached references.</summary>
    public bool IsAlive => State != ComponentState.Destroyed && !IsRemoved && !SceneObject.IsDestroyed;

    /// <summary>Own enable flag; a disabled component gets no per-frame steps and no contact events.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsCreated)
                RefreshEnabledState();
        }
    }

    /// <summary>Enabled, created, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => effectivelyEnabled;

    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameRuntime Runtime => SceneObject.Scene.Runtime;
    public IPreferenceStore Prefs => Runtime.Prefs;
    public GameClock Clock => Runtime.Clock;
    public GameLog Log => Runtime.Log;

    // ---- steps the runtime calls ----

    /// <summary>Creation step: once, when the scene loads or when the object is first activated.</summary>
    protected internal virtual void Created() { }

    /// <summary>Start step: once, before the first per-frame step, after every creation step of the load.</summary>
    protected internal virtual void Started() { }

    protected internal virtual void Tick() { }
    protected internal virtual void FixedTick() { }
    protected internal virtual void LateTick() { }

    /// <summary>The component became enabled and active (after its creation step, and on each re-activation).</summary>
    protected internal virtual void BecameEnabled() { }

    protected internal virtual void BecameDisabled() { }

    protected internal virtual void Destroyed() { }

    // ---- services ----

    public SceneObject? Find(string name) => Scene.Find(name);
    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    public T? FindFirst<T>() where T : class => Scene.FindFirst<T>();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a waiting routine on this component; it runs to its first wait at once.</summary>
    public Routine RunRoutine(IEnumerator steps)
    {
        ThrowIfDestroyed();
        return Runtime.Scheduler.Start(this, steps);
    }

    public void StopRoutines() => Runtime.Scheduler.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="seconds"/> of scaled time.</summary>
    public void CallAfter(string methodName, float seconds)
    {
        ThrowIfDestroyed();
        Runtime.Scheduler.CallAfter(this, methodName, seconds);
    }

    public void Destroy(SceneObject target, float delaySeconds = 0f) => Scene.Destroy(target, delaySeconds);

    /// <summary>Removes this component from its object at the end of the frame; it gets no more events.</summary>
    public void RemoveSelf() => Scene.RemoveComponent(this);

    // ---- lifecycle plumbing ----

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void RunCreation()
    {
        if (State != ComponentState.New || IsRemoved)
            return;
        State = ComponentState.Created;
        Created();
        if (State == ComponentState.Destroyed)
            return;
        Scene.QueueStart(this);
        RefreshEnabledState();
    }

    internal void RunStart()
    {
        if (State != ComponentState.Created)
            return;
        State = ComponentState.Started;
        Started();
    }

    internal void RefreshEnabledState()
    {
        var now = enabled && IsCreated && !IsRemoved && SceneObject.ActiveInHierarchy;
        if (now == effectivelyEnabled)
            return;
        effectivelyEnabled = now;
        SceneObject.Scene.StructureVersion++;
        if (now)
            BecameEnabled();
        else
            BecameDisabled();
    }

    internal void RunDestroy()
    {
        if (State == ComponentState.Destroyed)
            return;
        var wasCreated = IsCreated;
        if (effectivelyEnabled)
        {
            effectivelyEnabled = false;
            BecameDisabled();
        }

        State = ComponentState.Destroyed;
        if (wasCreated)
            Destroyed();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        SceneObject = null!;
        State = ComponentState.New;
        IsRemoved = false;
        effectivelyEnabled = false;
    }

    /// <summary>Hook for a clone to copy per-instance state that must not be shared with the template.</summary>
    protected internal virtual void PrepareClone(Component template) { }

    protected void ThrowIfDestroyed()
    {
        if (State == ComponentState.Destroyed || SceneObject is null || SceneObject.IsDestroyed)
            throw new InvalidOperationException($"{GetType().Name} on '{SceneObject?.Name}' is destroyed and cannot schedule work.");
    }
}
