using System.Buffers;

namespace GateRally.Engine;

/// <summary>
/// An object of a loaded scene: name, tag, own active flag, ordered children and components.
/// Active-in-hierarchy is cached and refreshed when this object or an ancestor changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    /// <summary>The tag an object carries until it is given one.</summary>
    public const string Untagged = "Untagged";

    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Topmost ancestor (this object when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
                o = o.Parent;
            return o;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>This object and all its ancestors are active, and the object is not destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActive();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        ThrowIfDestroyed();
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent.children.Remove(this);
        Parent = parent;
        Transform.Touch();
        if (parent is null)
            Scene.AddRoot(this);
        else
            parent.children.Add(this);
        if (keepWorldPlacement)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        RefreshActive();
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings (0 is first).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
            return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Direct child by index, active or not.</summary>
    public SceneObject GetChild(int index) => children[index];

    /// <summary>Direct child by name, active or not; null when none has that name.</summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name == name)
                return children[i];
        return null;
    }

    /// <summary>Descendant by a '/'-separated path of child names, active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o is null)
                return null;
        }

        return o;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        if (activeInHierarchy && !Scene.IsBuilding)
            component.RunCreation();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>First component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved)
                into.Add(t);
        for (var i = 0; i < children.Count; i++)
            children[i].GetComponentsInChildren(into, includeInactive);
    }

    public SceneObject CreateChild(string name)
    {
        ThrowIfDestroyed();
        return Scene.CreateObject(name, this);
    }

    public override string ToString() => Name;

    internal void RemoveComponentNow(Component component) => components.Remove(component);

    internal void SetParentInitial(SceneObject parent)
    {
        Parent = parent;
        Transform.Touch();
        parent.children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent.children.Remove(this);
        Parent = null;
        Transform.Touch();
    }

    internal void RefreshActive()
    {
        var now = !IsDestroyed && activeSelf && (Parent is null || Parent.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            // A child may still need refreshing when only it changed; parents' state is unchanged.
            return;
        }

        activeInHierarchy = now;
        Scene.StructureVersion++;
        if (now)
        {
            // Creation steps run at the moment of activation, depth first, for components not yet created.
            for (var i = 0; i < components.Count; i++)
            {
                // A creation step may deactivate this object again; the rest wait for the next activation.
                if (!activeInHierarchy)
                    return;
                var c = components[i];
                if (!c.IsCreated)
                {
                    if (!Scene.IsBuilding)
                        c.RunCreation();
                }
                else
                {
                    c.RefreshEnabledState();
                }
            }
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
                components[i].RefreshEnabledState();
        }

        RefreshChildren();
    }

    private void RefreshChildren()
    {
        var count = children.Count;
        if (count == 0)
            return;
        // A step run here may move children around; walk a pooled copy so none is skipped.
        var snapshot = ArrayPool<SceneObject>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
                if (snapshot[i].Parent == this)
                    snapshot[i].RefreshActive();
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneObject>.Shared.Return(snapshot);
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Scene object '{Name}' was destroyed and cannot be used.");
    }
}
