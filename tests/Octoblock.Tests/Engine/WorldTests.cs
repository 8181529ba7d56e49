/*
 * Checks basic world services one at a time: seeded random numbers, camera projection, ray casts,
 * sprite draw order and animator states. Except for the random source, each needs a headless host
 * to exist before objects are created. Projection and ray casts are asked directly, without
 * stepping, while drawing and animation are read after the host has stepped. The host and its
 * objects are reached through statics, hence the "Static" collection.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

[Collection("Static")]
public sealed class WorldTests
{
    [Fact]
    public void Random_ranges_keep_their_bounds_and_repeat_with_a_seed()
    {
        var r = new RandomSource(7);
        var seen = new bool[3];
        for (var i = 0; i < 10_000; i++)
        {
            // The upper bound is excluded: only 0, 1 and 2 may appear, and over 10,000 draws each
            // must turn up.
            var v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen[v] = true;
            Assert.InRange(r.Value(), 0f, 1f);
        }
        Assert.All(seen, Assert.True);
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));

        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void Camera_maps_screen_and_world_both_ways()
    {
        _ = new HeadlessHost();
        var cam = Runtime.Create<Camera>("cam", null, new Vector3(3.5f, 3f, -10f));
        cam.OrthographicSize = 8f;
        cam.ScreenSize = new Vector2(1080, 1920);
        // The camera's own x and y map to the middle of the 1080 x 1920 screen.
        Assert.Equal(new Vector2(540, 960), cam.WorldToScreenPoint(new Vector3(3.5f, 3f, 0)));
        var world = cam.ScreenToWorldPoint(new Vector2(100, 1500));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(100f, back.X, 3);
        Assert.Equal(1500f, back.Y, 3);
        // A screen point has no depth of its own, so the result is placed on the near plane in
        // front of the camera.
        Assert.Equal(-10f + cam.NearClip, world.Z, 5);
    }

    [Fact]
    public void Ray_cast_returns_the_nearest_active_box_with_its_tag()
    {
        _ = new HeadlessHost();
        var far = Runtime.Create<BoxCollider>("far", null, new Vector3(0, 0, 5));
        far.GameObject.Tag = "Far";
        var near = Runtime.Create<BoxCollider>("near", null, new Vector3(0, 0, 1));
        near.GameObject.Tag = "Near";
        near.Transform.LocalScale = new Vector3(2, 2, 1);
        // At x 0.9 the ray meets only the near box, whose scale of 2 widens its half size from 0.5
        // to 1.
        var ray = new Ray(new Vector3(0.9f, 0, -10), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.GameObject.Tag);

        near.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _)); // x 0.9 is outside the far box's half size 0.5
        // At x 0.2 the ray would cross both boxes, so a far hit proves that the inactive one is
        // skipped.
        Assert.True(Physics.Raycast(ray with { Origin = new Vector3(0.2f, 0, -10) }, out hit));
        Assert.Equal("Far", hit.GameObject.Tag);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_creation()
    {
        var host = new HeadlessHost();
        Runtime.Create<Camera>("cam", null, new Vector3(0, 0, -10));
        var sprite = new Sprite("s", new Image(4, 4), 4f);
        var names = new[] { "a", "b", "c", "d" };
        // "a" and "c" tie at 100, so creation order decides between them.
        var orders = new[] { 100, 0, 100, 1000 };
        for (var i = 0; i < 4; i++)
        {
            var r = Runtime.Create<SpriteRenderer>(names[i]);
            r.Sprite = sprite;
            r.SortingOrder = orders[i];
            // The red tint carries the index, which is how a recorded draw is traced back to its
            // sprite: 0.2 x 10 gives 2.
            r.Color = new Color(i / 10f, 0, 0);
        }
        host.Step();
        var drawn = host.Renderer.Sprites.ToArray().Select(d => (int)MathF.Round(d.Tint.R * 10)).ToArray();
        Assert.Equal([1, 0, 2, 3], drawn);
    }

    [Fact]
    public void Animator_trigger_enters_state_and_chains_to_next()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var anim = Runtime.Create<Animator>("a");
        var samples = new List<string>();
        anim.AddState("Intro", new AnimationClip(0.2f, t => samples.Add($"intro {t:0.0}"), next: "Idle"));
        anim.AddState("Idle", new AnimationClip(0f, t => samples.Add("idle")));
        anim.SetTrigger("Intro");
        host.Step(2);
        // The clip is sampled by its progress: 0.1 s of 0.2 s is 0.5. The end is still sampled at
        // 1.0 before Idle takes over, and Idle gets its first sample within the same two steps.
        Assert.Equal(["intro 0.0", "intro 0.5", "intro 1.0", "idle"], samples);
        Assert.Equal("Idle", anim.CurrentState);
    }
}
