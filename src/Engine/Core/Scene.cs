
using System.Runtime.CompilerServices;

namespace GateRally.Engine;

/// <summary>
/// One loaded scene: its object graph, the components that want per-frame steps, its look (sky, fog, light) and
/// what the subsystems keep for it (its physics world). Everything here is discarded when another scene replaces it.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> tickers = new();
    private readonly List<Component> fixedTickers = new();
    private readonly List<Component> lateTickers = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> removeQueue = new();
    private long transformStamp;
    private object[] parts = [];

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>A fresh stamp for a transform change; stamps only grow within a scene.</summary>
    internal long NextTransformStamp() => ++transformStamp;

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public SceneLook Look { get; } = new();
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<SceneObject> Objects => objects;
    public int ComponentCount => components.Count;

    /// <summary>
    /// Grows whenever an object is created, destroyed, activated or deactivated, or a component is added or
    /// removed: a drawer that caches what it found in the graph rebuilds when this changes.
    /// </summary>
    public long StructureVersion { get; internal set; }

    /// <summary>True while the scene's builder runs: no creation steps happen until the graph is complete.</summary>
    public bool IsBuilding { get; internal set; }

    public bool IsUnloaded { get; private set; }

    // ---- what the subsystems keep per scene ----

    /// <summary>
    /// Keeps a subsystem's object for this scene (a runtime part does it when the scene is made); its accessor
    /// finds it by type (<c>scene.Physics</c>). One of a type.
    /// </summary>
    public void AddPart(object part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (Array.Exists(parts, p => p.GetType() == part.GetType()))
            throw new InvalidOperationException($"scene '{Name}' keeps a {part.GetType().Name} already");
        parts = [.. parts, part];
    }

    /// <summary>This scene's part of type <typeparamref name="T"/>, which a runtime part added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Part<T>() where T : class => PartScan.Find<T>(parts) ?? throw PartScan.Missing(typeof(T), $"scene '{Name}'");

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        StructureVersion++;
        if (parent is null)
            roots.Add(o);
        else
            o.SetParentInitial(parent);
        o.RefreshActive();
        return o;
    }

    // ---- look-ups (active objects only, in creation order) ----

    public SceneObject? Find(string name)
    {
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].Name == name)
                return objects[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].Tag == tag)
                return objects[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].Tag == tag)
                into.Add(objects[i]);
    }

    /// <summary>First component of the kind on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsRemoved && c.SceneObject.ActiveInHierarchy)
                return t;
        }

        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsRemoved && (includeInactive || c.SceneObject.ActiveInHierarchy))
                into.Add(t);
        }
    }

    // ---- copies of templates ----

    /// <summary>
    /// Copies a template object and its subtree (components copied field by field) under a new parent; the copy
    /// keeps the template's local placement. Its components are created at once when it is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var building = IsBuilding;
        IsBuilding = true;
        SceneObject copy;
        try
        {
            copy = CopySubtree(template, parent);
        }
        finally
        {
            // A failing copy hook must not leave the whole scene refusing creation steps.
            IsBuilding = building;
        }

        if (!building)
            RunCreationPass(copy);
        return copy;
    }

    private SceneObject CopySubtree(SceneObject template, SceneObject? parent)
    {
        var copy = CreateObject(template.Name, parent);
        copy.Tag = template.Tag;
        copy.Transform.CopyFrom(template.Transform);
        if (!template.ActiveSelf)
            copy.SetActive(false);
        foreach (var c in template.Components)
        {
            if (c.IsRemoved)
                continue;
            var clone = c.CloneShallow();
            clone.ResetForClone();
            clone.PrepareClone(c);
            copy.AddComponent(clone);
        }

        foreach (var child in template.Children)
            CopySubtree(child, copy);
        return copy;
    }

    // ---- destruction ----

    /// <summary>Destroys an object and its subtree at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.DestroyQueued)
            return;
        if (delaySeconds > 0f)
        {
            Runtime.Scheduler.After(target, delaySeconds, () => Destroy(target));
            return;
        }

        target.DestroyQueued = true;
        destroyQueue.Add(target);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.IsRemoved)
            return;
        component.IsRemoved = true;
        component.RefreshEnabledState();
        removeQueue.Add(component);
    }

    internal void FlushDestroyed()
    {
        for (var i = 0; i < removeQueue.Count; i++)
        {
            var c = removeQueue[i];
            c.RunDestroy();
            c.SceneObject.RemoveComponentNow(c);
            Unregister(c);
        }

        removeQueue.Clear();
        // Destroying may queue more (a component destroying others in its last step); loop until quiet.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
                DestroyNow(o);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        o.DetachForDestroy();
        MarkDestroyed(o);
    }

    private void MarkDestroyed(SceneObject o)
    {
        foreach (var child in o.Children.ToArray())
            MarkDestroyed(child);
        o.IsDestroyed = true;
        o.RefreshActive();
        foreach (var c in o.Components)
        {
            c.RunDestroy();
            Unregister(c);
        }

        Runtime.Scheduler.Forget(o);
        objects.Remove(o);
        StructureVersion++;
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray())
            MarkDestroyed(root);
        roots.Clear();
        IsUnloaded = true;
    }

    // ---- registration and steps ----

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(Component c)
    {
        StructureVersion++;
        components.Add(c);
        var kind = Runtime.Services.Get<StepTable>().For(c.GetType());
        if (kind.Tick)
            tickers.Add(c);
        if (kind.FixedTick)
            fixedTickers.Add(c);
        if (kind.LateTick)
            lateTickers.Add(c);
    }

    private void Unregister(Component c)
    {
        StructureVersion++;
        components.Remove(c);
        tickers.Remove(c);
        fixedTickers.Remove(c);
        lateTickers.Remove(c);
        pendingStart.Remove(c);
    }

    internal void QueueStart(Component c) => pendingStart.Add(c);

    /// <summary>Creation steps for every component under <paramref name="top"/> that is active, depth first.</summary>
    internal void RunCreationPass(SceneObject top)
    {
        if (!top.ActiveInHierarchy)
            return;
        var list = top.Components;
        for (var i = 0; i < list.Count && top.ActiveInHierarchy; i++)
            list[i].RunCreation();
        // Copy: a creation step may reparent objects, which would shift a live list under the walk.
        foreach (var child in top.Children.ToArray())
            if (child.Parent == top)
                RunCreationPass(child);
    }

    internal void RunCreationPassAll()
    {
        foreach (var root in roots.ToArray())
            if (root.Parent is null && !root.IsDestroyed)
                RunCreationPass(root);

        // An object moved during the walk into a part already walked is picked up here, in creation order.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var list = o.Components;
            for (var j = 0; j < list.Count && o.ActiveInHierarchy; j++)
                list[j].RunCreation();
        }
    }

    /// <summary>Start steps for created components that are enabled; disabled ones wait until they are.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.IsActiveAndEnabled)
                continue;
            pendingStart.RemoveAt(i);
            i--;
            c.RunStart();
        }
    }

    internal void RunFixedTicks() => RunSteps(fixedTickers, StepKind.Fixed);
    internal void RunTicks() => RunSteps(tickers, StepKind.Frame);
    internal void RunLateTicks() => RunSteps(lateTickers, StepKind.Late);

    private static void RunSteps(List<Component> list, StepKind kind)
    {
        // Index loop: a step may add components (they join next frame) or remove some (handled at frame end).
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.State != ComponentState.Started || !c.IsActiveAndEnabled)
                continue;
            switch (kind)
            {
                case StepKind.Fixed: c.FixedTick(); break;
                case StepKind.Frame: c.Tick(); break;
                default: c.LateTick(); break;
            }
        }
    }

    private enum StepKind
    {
        Fixed,
        Frame,
        Late,
    }
}
