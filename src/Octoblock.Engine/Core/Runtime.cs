using System.Numerics;
using System.Reflection;

namespace Octoblock.Engine;

/// <summary>
/// The engine: owns the scene's objects and runs frames. Both hosts call <see cref="Step"/> then
/// <see cref="Render"/>; the desktop with a real clock, the headless host with a manual one.
/// </summary>
public sealed partial class Runtime
{
    static readonly Dictionary<Type, (bool Start, bool Update)> OverrideCache = [];

    readonly IClock _clock;
    readonly List<GameObject> _roots = [];
    readonly List<Component> _behaviours = [];
    Component[] _behaviourSnapshot = new Component[64];
    readonly List<Component> _pendingAwake = [];
    // Components that may still need their Start; an object made in the middle of a frame is started
    // before that frame is drawn, not a frame late.
    readonly List<Component> _pendingStart = [];
    readonly List<GameObject> _destroyQueue = [];
    readonly List<(GameObject Obj, double Due)> _delayedDestroys = [];
    int _buildDepth;
    int _nextObjectId;
    double _lastClock;
    bool _reloadPending;
    Action? _sceneBuilder;

    public Runtime(IClock clock, IRenderer? renderer = null, IAudioBackend? audio = null)
    {
        _clock = clock;
        _lastClock = clock.Now;
        Renderer = renderer;
        _lastScreen = ScreenSize;
        Audio = audio ?? new NullAudioBackend();
        Current = this;
        Routines = new RoutineRunner();
        Tweens = new TweenRunner();
        Input = new InputState();
        UI = new UISystem(this);
    }

    /// <summary>The running engine. The game has one; tests make a new one per test.</summary>
    public static Runtime? Current { get; private set; }

    internal static void ResetForNewProcess() => Current = null;

    public IRenderer? Renderer { get; set; }

    /// <summary>The logical screen: the renderer's, or the game's own size with none.</summary>
    public Vector2 ScreenSize => Renderer?.LogicalSize ?? new Vector2(1080, 1920);

    Vector2 _lastScreen = new(1080, 1920);

    /// <summary>
    /// The logical screen changed (the window was resized): raised at the start of the frame, after
    /// the input is latched and before the UI or any component sees the pointer, so a layout that
    /// follows it maps that frame's pointer with the new camera.
    /// </summary>
    public event Action<Vector2>? ScreenResized;
    public IAudioBackend Audio { get; }
    public InputState Input { get; }
    internal RoutineRunner Routines { get; }
    internal TweenRunner Tweens { get; }
    internal UISystem UI { get; }

    /// <summary>The screens standing over the game, the top one first for the keys.</summary>
    public ScreenStack Screens => UI.Stack;

    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public double EngineTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Window background colour behind the world.</summary>
    public Color ClearColor { get; set; } = new(0.07f, 0.08f, 0.16f);

    /// <summary>
    /// A picture for the bars around the screen when the window's shape differs from the game's;
    /// stretched over the whole window and dimmed, so a wide window is not framed by flat colour.
    /// </summary>
    public Sprite? Backdrop { get; set; }

    /// <summary>Frames per second the game asks for; 0 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// The next frame's time counts from now. A host calls it when its loading ends: the seconds spent
    /// loading are no frame's time, and handed to the first one they would fire every delayed call and
    /// finish every tween made while the scene was built.
    /// </summary>
    public void ResetFrameClock() => _lastClock = _clock.Now;

    /// <summary>Builds the scene now and remembers how, so that a reload builds it again.</summary>
    public void LoadScene(Action builder)
    {
        _sceneBuilder = builder;
        using (BeginBuild())
            builder();
    }

    /// <summary>Asks for a reload; it happens at the frame's reload point.</summary>
    public void ReloadScene() => _reloadPending = true;

    public bool IsReloadPending => _reloadPending;

    /// <summary>
    /// One frame. Order: input is latched and offered to the UI first (the pointer, then the keys to the top focus scope), components step (Start before their first Update), what
    /// the step created is started, timed routines advance, tweens and delayed calls advance in real
    /// time, audio voices follow, due destroys run, a pending reload happens, and whatever all that
    /// created is started too; last, the saves asked for during the frame are committed. Drawing is
    /// <see cref="Render"/>, called after this; nothing it draws has missed its Start. Objects made
    /// during a frame get their first Update on the next one.
    /// </summary>
    public void Step()
    {
        Current = this;
        var now = _clock.Now;
        var real = (float)Math.Max(0d, now - _lastClock);
        _lastClock = now;
        var paused = IsPaused;
        RealDeltaTime = real;
        // Paused, the game's clock stands still; only what runs while paused sees real time pass.
        DeltaTime = paused ? 0f : Math.Min(real, Time.MaximumDeltaTime);
        EngineTime += DeltaTime;
        RealTime += real;
        FrameCount++;

        Pad.Sample(Gamepads, Input, this);
        Input.Latch();
        // The frame's saves are snapshotted together when it ends, even if a callback throws.
        SaveWriter.BeginFrame();
        try
        {
            var screen = ScreenSize;
            if (screen != _lastScreen)
            {
                _lastScreen = screen;
                ScreenResized?.Invoke(screen);
            }
            if (paused)
            {
                // The world and its UI stand still; only what runs while paused (the pause card) sees the input.
                UI.ProcessPointer(Input, pausedOnly: true);
                UI.ProcessKeys(Input);
                RunBehaviours(pausedOnly: true);
                StartPending();
            }
            else
            {
                CatchUpAfterPause();
                UI.ProcessPointer(Input);
                UI.ProcessKeys(Input);
                RunBehaviours(pausedOnly: false);
                StartPending();
                Routines.Advance(DeltaTime);
                Tweens.Advance(real);
            }
            UpdateAudio(real);
            RunDueDestroys();
            if (_reloadPending)
                DoReload();
            StartPending();
        }
        finally
        {
            SaveWriter.EndFrame();
        }
    }

    /// <summary>
    /// Starts every awake, active component that has not started yet, including those that the Starts
    /// themselves create. Inactive ones stay pending until they are active at a later pass.
    /// </summary>
    void StartPending()
    {
        if (_pendingStart.Count == 0)
            return;
        var kept = 0;
        // By index: a Start may add components, and they are started in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.GameObject.IsDestroyed)
                continue;
            if (!c.Awoken || !c.IsActiveAndEnabled)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            if (Overrides(c.GetType()).Start)
                c.Start();
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
    }

    void RunBehaviours(bool pausedOnly)
    {
        var n = _behaviours.Count;
        if (_behaviourSnapshot.Length < n)
            _behaviourSnapshot = new Component[Math.Max(n, _behaviourSnapshot.Length * 2)];
        _behaviours.CopyTo(_behaviourSnapshot);
        for (var i = 0; i < n; i++)
        {
            var c = _behaviourSnapshot[i];
            _behaviourSnapshot[i] = null!;
            if (!c.Awoken || !c.IsActiveAndEnabled || (pausedOnly && !c.RunsWhilePaused))
                continue;
            var (hasStart, hasUpdate) = Overrides(c.GetType());
            if (!c.Started)
            {
                c.Started = true;
                if (hasStart)
                    c.Start();
                if (!c.IsActiveAndEnabled)
                    continue;
            }
            if (hasUpdate)
                c.Update();
        }
    }

    static (bool Start, bool Update) Overrides(Type t)
    {
        if (OverrideCache.TryGetValue(t, out var o))
            return o;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var start = t.GetMethod(nameof(Component.Start), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        var update = t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        o = (start, update);
        OverrideCache[t] = o;
        return o;
    }

    internal int NextObjectId() => ++_nextObjectId;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void OnComponentAdded(Component c)
    {
        var (hasStart, hasUpdate) = Overrides(c.GetType());
        if (hasStart || hasUpdate)
        {
            _behaviours.Add(c);
            _pendingStart.Add(c);
        }
        RegisterSpecial(c);
        if (_buildDepth > 0)
            _pendingAwake.Add(c);
        else
            Awaken(c);
    }

    static void Awaken(Component c)
    {
        if (c.Awoken || c.GameObject.IsDestroyed)
            return;
        c.Awoken = true;
        c.Awake();
        if (c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy)
            c.CallEnable();
    }

    /// <summary>
    /// While a build scope is open, creation callbacks wait, so that a template's whole tree exists
    /// before any of its components wakes up. Scopes nest; the outermost one runs the callbacks.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
            return;
        // Awake may create more objects; they join the list and wake in the same pass.
        for (var i = 0; i < _pendingAwake.Count; i++)
            Awaken(_pendingAwake[i]);
        _pendingAwake.Clear();
    }

    public readonly struct BuildScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBuild();
    }

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, EngineTime + delay));
            return;
        }
        if (obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    void RunDueDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (obj.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (due <= EngineTime + 1e-9)
            {
                _delayedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        if (_destroyQueue.Count == 0)
            return;
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactRegistries();
    }

    void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var parent = obj.Transform.Parent;
        DestroyTree(obj);
        if (parent is null)
            _roots.Remove(obj);
        else
            parent.Children.Remove(obj.Transform);
    }

    static void DestroyTree(GameObject obj)
    {
        var active = obj.ActiveInHierarchy;
        foreach (var c in obj.Components)
        {
            if (!c.Awoken)
                continue;
            if (active && c.Enabled)
                c.CallDisable();
            c.OnDestroy();
        }
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children)
            DestroyTree(child.GameObject);
    }

    void DoReload()
    {
        _reloadPending = false;
        // The new scene reads what the old one saved.
        SaveWriter.Drain();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (root.KeepAcrossReload)
                continue;
            DestroyTree(root);
            _roots.RemoveAt(i);
        }
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        CompactRegistries();
        UI.Clear();
        Routines.DropDead();
        Tweens.DropDead();
        if (_sceneBuilder is not null)
        {
            using (BeginBuild())
                _sceneBuilder();
        }
    }

    void CompactRegistries()
    {
        _behaviours.RemoveAll(static c => c.GameObject.IsDestroyed);
        CompactRenderers();
    }

    /// <summary>The single live object of a type, or none; the lazily found instances use it.</summary>
    /// <summary>Whether a screen point lies on a part of the UI that takes presses.</summary>
    public bool IsPointOverUI(Vector2 screen) => UI.IsOverUI(screen);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed)
                continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Creates an object with one component, ready for authoring code.</summary>
    public static T Create<T>(string name, Transform? parent = null, Vector3 localPosition = default) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<T>();
    }
}
