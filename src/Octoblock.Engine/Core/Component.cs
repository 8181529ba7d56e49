namespace Octoblock.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Override the callbacks you need: <see cref="Awake"/> when the
/// object is created, <see cref="Start"/> before the first frame step, <see cref="Update"/> every frame,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> when it becomes active or inactive, and
/// <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy)
                return;
            if (value)
                CallEnable();
            else
                CallDisable();
        }
    }

    /// <summary>Enabled and on an object that is active with all its parents.</summary>
    public bool IsActiveAndEnabled => _enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Steps also while the game is paused (a pause card, a resume key); everything else stands still.</summary>
    protected internal virtual bool RunsWhilePaused => false;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void CallEnable()
    {
        if (EnabledCalled)
            return;
        EnabledCalled = true;
        OnEnable();
    }

    internal void CallDisable()
    {
        if (!EnabledCalled)
            return;
        EnabledCalled = false;
        OnDisable();
    }

    /// <summary>Runs a timed routine owned by this component's object; it stops when the object dies.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => GameObject.Runtime.Routines.Start(routine, GameObject);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
}
