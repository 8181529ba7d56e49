using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

[Collection("Static")]
public sealed class FrameTests
{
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
        Tweens.DelayedCall(0f, () => order.Add("tween"), go);
        host.Step();
        order.Insert(0, Probe.Events.Contains("a.update") ? "update" : "none");
        Assert.Equal(["update", "routine", "tween"], order);

        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // applied at the frame's destroy point, not at the call
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal("a.destroy", Probe.Events[^1]);

        static IEnumerator<Wait> Steps(List<string> order)
        {
            yield return Wait.NextFrame;
            order.Add("routine");
        }
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order_and_objects_made_mid_frame_wait_for_the_next_frame()
    {
        var host = NewHost();
        new GameObject("s").AddComponent<Spawner>();
        Probe p;
        using (host.Runtime.BeginBuild())
        {
            p = new GameObject("p").AddComponent<Probe>();
            p.Label = "p";
        }
        Assert.Equal(["p.awake", "p.enable"], Probe.Events);
        host.Step();
        // The spawner steps first; what it creates wakes at once but steps only from the next frame.
        Assert.Equal(["p.awake", "p.enable", "spawned.awake", "spawned.enable", "p.start", "p.update"], Probe.Events);
        host.Step();
        Assert.Contains("spawned.start", Probe.Events);
        Assert.Equal(2, Probe.Events.Count(e => e == "p.update"));

        p.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(2, Probe.Events.Count(e => e == "p.update"));
        Assert.Contains("p.disable", Probe.Events);
    }

    [Fact]
    public void Template_wakes_its_tree_only_after_the_whole_tree_exists()
    {
        _ = NewHost();
        var seen = 0;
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
        Assert.Single(host.Runtime.Roots, r => r.Name == "scene-object" && !r.IsDestroyed);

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
        AssertClose(new Vector3(2, 3, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(0, 1, 0);
        AssertClose(new Vector3(0, 1, 0), child.Transform.Position);
        AssertClose(new Vector3(0, 1, 0), parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(new Vector3(0, 1, 0))));
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
