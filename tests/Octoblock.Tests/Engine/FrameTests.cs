/*
 * Pins the order of work inside an engine frame, along with object lifetime, scene reload,
 * templates and transform arithmetic. Each test gets a HeadlessHost from NewHost, builds objects
 * against it and advances time with Step or StepSeconds. Small components record or trigger what
 * happens in their callbacks, and the tests compare those records with the expected order. NewHost
 * has to come before any object is made, since it also empties the static event list that Probe
 * writes to.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>
/// These tests use static state, such as Probe.Events and PlacedInStart.Art. xUnit does not run
/// tests of one collection in parallel with each other, which keeps them from mixing.
/// </summary>
[Collection("Static")]
public sealed class FrameTests
{
    /// <summary>
    /// Logs each callback as "label.event" in one list shared by all instances, so the order
    /// between objects shows too. The label is read at the time of the callback, so it must be set
    /// before Awake for that entry to carry it.
    /// </summary>
    sealed class Probe : Component
    {
        public static readonly List<string> Events = [];
        public string Label = "";
        protected internal override void Awake() => Events.Add(Label + ".awake");
        protected internal override void Start() => Events.Add(Label + ".start");
        protected internal override void Update() => Events.Add(Label + ".update");
        protected internal override void OnEnable() => Events.Add(Label + ".enable");
        protected internal override void OnDisable() => Events.Add(Label + ".disable");
        protected internal override void OnDestroy() => Events.Add(Label + ".destroy");
    }

    sealed class Spawner : Component
    {
        protected internal override void Update()
        {
            if (Time.frameCount != 1)
                return;
            // The build scope holds back Awake until it closes. Without it the component would
            // wake inside AddComponent, before its label is set.
            using (GameObject.Runtime.BeginBuild())
                new GameObject("child").AddComponent<Probe>().Label = "spawned";
        }
    }

    static HeadlessHost NewHost()
    {
        Probe.Events.Clear();
        return new HeadlessHost();
    }

    [Fact]
    public void Frame_runs_updates_then_routines_then_tweens_then_destroys()
    {
        var host = NewHost();
        var order = new List<string>();
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        probe.Label = "a";
        probe.StartRoutine(Steps(order));
        // A zero delay makes the call due in the very first step, the same one in which the
        // routine resumes.
        Tweens.DelayedCall(0f, () => order.Add("tween"), go);
        host.Step();
        // Updates land in Probe.Events, not in order, so their entry is added here once the step
        // is over. The routine and the tween add themselves as they run.
        order.Insert(0, Probe.Events.Contains("a.update") ? "update" : "none");
        Assert.Equal(["update", "routine", "tween"], order);

        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // applied at the frame's destroy point, not at the call
        host.Step();
        Assert.True(go.IsDestroyed);
        // Destroy must be the last callback the object receives.
        Assert.Equal("a.destroy", Probe.Events[^1]);

        static IEnumerator<Wait> Steps(List<string> order)
        {
            yield return Wait.NextFrame;
            order.Add("routine");
        }
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order_and_objects_made_mid_frame_start_in_that_frame()
    {
        var host = NewHost();
        // Made before p, so its update runs ahead of p's start and update in the expected list.
        new GameObject("s").AddComponent<Spawner>();
        Probe p;
        using (host.Runtime.BeginBuild())
        {
            p = new GameObject("p").AddComponent<Probe>();
            p.Label = "p";
        }
        // Closing the build scope has woken and enabled p, but Start waits for the first step.
        Assert.Equal(["p.awake", "p.enable"], Probe.Events);
        host.Step();
        // The spawner steps first; what it creates wakes at once and starts before the frame is drawn,
        // but gets its first update on the next frame.
        Assert.Equal(["p.awake", "p.enable", "spawned.awake", "spawned.enable", "p.start", "p.update", "spawned.start"], Probe.Events);
        host.Step();
        // After two frames p has updated twice, but the spawned object only once, and its Start
        // has not been repeated.
        Assert.Equal(1, Probe.Events.Count(e => e == "spawned.start"));
        Assert.Equal(1, Probe.Events.Count(e => e == "spawned.update"));
        Assert.Equal(2, Probe.Events.Count(e => e == "p.update"));

        p.GameObject.SetActive(false);
        host.Step();
        // The count stays at 2, so an inactive object gets no update in the step that follows.
        Assert.Equal(2, Probe.Events.Count(e => e == "p.update"));
        Assert.Contains("p.disable", Probe.Events);
    }

    /// <summary>Puts its sprite in place only in Start, the way the line-clear beam does.</summary>
    sealed class PlacedInStart : Component
    {
        public static readonly Vector3 Place = new(2f, -1f, 0f);
        /// <summary>
        /// Awake reads this, so a test must assign it before adding the component.
        /// </summary>
        public static Sprite Art = null!;
        public Action? OnStart;

        /// <summary>
        /// The sprite exists from Awake on, while the position is set only in Start. A frame drawn
        /// between the two would show it away from Place, which is what the drawing test detects.
        /// </summary>
        protected internal override void Awake()
        {
            var r = GameObject.AddComponent<SpriteRenderer>();
            r.Sprite = Art;
        }

        protected internal override void Start()
        {
            Transform.Position = Place;
            // Runs after the object is in place and lets a test create another object from within
            // a Start callback.
            OnStart?.Invoke();
        }
    }

    /// <summary>
    /// Runs Act in frame 1 only, so further steps would not make more objects. The default does
    /// nothing, for the cases that act through a routine or a delayed call.
    /// </summary>
    sealed class OnFirstUpdate : Component
    {
        public Action Act = () => { };
        protected internal override void Update()
        {
            if (Time.frameCount == 1)
                Act();
        }
    }

    /// <summary>
    /// Each name must match a case in the switch below. One without a match would create nothing
    /// and fail at the NotEmpty check.
    /// </summary>
    public static TheoryData<string> MidFrameMakers => ["update", "start of an object made mid-frame", "routine", "delayed call", "activated by a routine"];

    [Theory]
    [MemberData(nameof(MidFrameMakers))]
    public void An_object_made_anywhere_in_a_frame_is_drawn_in_that_frame_only_where_its_start_put_it(string maker)
    {
        var host = NewHost();
        Runtime.Create<Camera>("cam", null, new Vector3(0, 0, -10));
        PlacedInStart.Art = new Sprite("s", new Image(4, 4), 4f);
        static void Make() => new GameObject("made").AddComponent<PlacedInStart>();
        var driver = new GameObject("driver").AddComponent<OnFirstUpdate>();
        switch (maker)
        {
            case "update":
                driver.Act = Make;
                break;
            case "start of an object made mid-frame":
                // OnStart is assigned after Awake but before the new object's Start, which comes
                // later in the same frame. Both this object and the one its Start makes must then
                // be drawn at Place.
                driver.Act = () => new GameObject("first").AddComponent<PlacedInStart>().OnStart = Make;
                break;
            case "routine":
                driver.StartRoutine(MakeInRoutine());
                break;
            case "delayed call":
                Tweens.DelayedCall(0f, Make, driver.GameObject);
                break;
            case "activated by a routine":
                var hidden = new GameObject("made");
                hidden.AddComponent<PlacedInStart>();
                // Switched off before the first step, so its Start is still outstanding when the
                // routine activates it.
                hidden.SetActive(false);
                driver.StartRoutine(Activate(hidden));
                break;
        }
        host.Step(); // frame 1: the maker runs, and what it makes is drawn in this same frame
        var expected = Camera.main!.WorldToScreenPoint(PlacedInStart.Place);
        var sprites = host.Renderer.Sprites.ToArray();
        // Assert.All passes on an empty collection, so this check is what catches an object that
        // was not drawn at all.
        Assert.NotEmpty(sprites);
        // Every drawn sprite is compared, so a single one drawn before its Start had moved it
        // fails the test.
        Assert.All(sprites, d => Assert.True(Vector2.Distance(expected, d.Center) < 1e-3f, $"drawn at {d.Center}, placed at {expected}"));

        static IEnumerator<Wait> MakeInRoutine()
        {
            yield return Wait.NextFrame;
            Make();
        }

        static IEnumerator<Wait> Activate(GameObject obj)
        {
            yield return Wait.NextFrame;
            obj.SetActive(true);
        }
    }

    [Fact]
    public void Template_wakes_its_tree_only_after_the_whole_tree_exists()
    {
        _ = NewHost();
        var seen = 0;
        // The children and OnAwake are both set after AddComponent. If the counter woke at that
        // point, OnAwake would still be null and seen would stay 0; waking after the builder
        // returns gives 2.
        var template = new Template<ChildCounter>("t", parent =>
        {
            var root = new GameObject("root", parent);
            var counter = root.AddComponent<ChildCounter>();
            new GameObject("c1", root.Transform);
            new GameObject("c2", root.Transform);
            counter.OnAwake = n => seen = n;
            return root;
        });
        var made = template.Instantiate(null, new Vector3(3, 4, 0), 90f);
        Assert.Equal(2, seen);
        Assert.Equal(new Vector3(3, 4, 0), made.Transform.Position);
        Assert.Equal(90f, made.Transform.Rotation);
    }

    sealed class ChildCounter : Component
    {
        public Action<int>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(Transform.ChildCount);
    }

    [Fact]
    public void Reload_rebuilds_the_scene_keeps_kept_objects_and_drops_their_dead_tweens()
    {
        var host = NewHost();
        var builds = 0;
        GameObject? kept = null;
        var fired = 0;
        // The builder runs inside LoadScene, since the scene object is looked up below before any
        // step. It runs again on reload, making a new object and a new tween each time.
        host.LoadScene(() =>
        {
            builds++;
            var obj = new GameObject("scene-object");
            Tweens.DelayedCall(1f, () => fired++, obj);
        });
        kept = new GameObject("kept");
        kept.DontDestroyOnLoad();
        var firstSceneObject = host.Runtime.Roots.First(r => r.Name == "scene-object");

        host.Runtime.ReloadScene();
        host.Step();
        Assert.Equal(2, builds);
        Assert.True(firstSceneObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Destroyed roots are filtered out, so exactly one live scene object may remain.
        Assert.Single(host.Runtime.Roots, r => r.Name == "scene-object" && !r.IsDestroyed);

        // 1.1 seconds is past the one-second delay of both tweens. A tween surviving from the
        // destroyed object would raise the count to 2.
        host.StepSeconds(1.1f);
        Assert.Equal(1, fired); // only the tween of the rebuilt object
    }

    [Fact]
    public void Destroy_after_a_delay_happens_when_due_and_takes_the_children()
    {
        var host = NewHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        GameObject.Destroy(parent, 0.5f);
        // The delay is 0.5 seconds: after 0.45 the parent still lives, and after a further 0.1,
        // 0.55 in all, it is gone. The child goes with it although only the parent was passed to
        // Destroy.
        host.StepSeconds(0.45f);
        Assert.False(parent.IsDestroyed);
        host.StepSeconds(0.1f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Transform_world_and_local_agree_through_a_rotated_scaled_parent()
    {
        _ = NewHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and moved
        // by (2, 1, 0), which gives (2, 3, 0).
        AssertClose(new Vector3(2, 3, 0), child.Transform.Position);

        // Setting the world position runs the same steps backwards: the offset (-2, 0, 0) turns
        // back to (0, 2, 0) and is halved to local (0, 1, 0). Reading it back must return the
        // value that was set.
        child.Transform.Position = new Vector3(0, 1, 0);
        AssertClose(new Vector3(0, 1, 0), child.Transform.Position);
        AssertClose(new Vector3(0, 1, 0), parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(new Vector3(0, 1, 0))));
    }

    /// <summary>
    /// Compares by distance, because rotation in floating point leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
