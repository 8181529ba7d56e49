/*
 * Ties a transform and its components into one object of the current runtime and keeps their
 * enable callbacks in step with the hierarchy. Construction needs a running runtime, which
 * registers root objects and hands out the id. Every change of activity compares ActiveInHierarchy
 * before and after, and only a real change is passed down to the components and active children.
 * Searches go depth first, an object's own components before its children's. Destruction is only
 * requested here; the runtime queues it.
 */
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>A scene object: a transform, a list of components, an active flag and a tag.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = [];
    bool _activeSelf = true;

    /// <summary>Creates an object in the current runtime, at the root or under <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform? parent = null)
    {
        // With no current runtime the constructor throws before an id is taken or the object is
        // attached anywhere.
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        Name = name;
        Transform = new Transform(this);
        Id = Runtime.NextObjectId();
        if (parent is null)
            Runtime.AddRoot(this);
        else
            Transform.SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public int Id { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Kept when the scene reloads (only meaningful on root objects).</summary>
    public bool KeepAcrossReload { get; private set; }

    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
            Transform.SetParent(null);
        KeepAcrossReload = true;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        // Walks up to the root, so one inactive ancestor is enough to make the result false.
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf)
                    return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        // Must be read before the flag flips. Under an inactive parent it is false both before and
        // after, so no callback runs; the new flag takes effect once the parent is activated.
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// The caller passes the state from before its change, because it can't be worked out
    /// afterwards.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
            return;
        PropagateActive(now);
    }

    void PropagateActive(bool active)
    {
        foreach (var c in _components)
        {
            // A component that is not awake yet, or is switched off itself, gets no callback here.
            // CallEnable and CallDisable ignore repeats, so each enable is paired with one
            // disable.
            if (!c.Awoken || !c.Enabled)
                continue;
            if (active)
                c.CallEnable();
            else
                c.CallDisable();
        }
        // A child whose own flag is off was inactive before and still is, so its whole subtree is
        // skipped.
        foreach (var child in Transform.Children)
            if (child.GameObject._activeSelf)
                child.GameObject.PropagateActive(active);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The initializer runs after the component's constructor, so that constructor can't use
        // GameObject or Transform yet.
        var c = new T { GameObject = this };
        // Listed before the runtime is told, so code reached from OnComponentAdded already finds
        // it through GetComponent.
        _components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The component added first wins when several match; T may also be an interface.
        foreach (var c in _components)
            if (c is T t)
                return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // An inactive object ends the search for its whole subtree, as none of its descendants can
        // be active.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every matching component of this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
            if (c is T t)
                results.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal List<Component> Components => _components;

    /// <summary>Destroys the object and its children now-ish (at the frame's destroy point) or after a delay.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.Runtime.QueueDestroy(obj, delay);
    }

    public override string ToString() => Name;

    /// <summary>Shorthand used by authoring code.</summary>
    public GameObject At(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        return this;
    }
}
