/*
 * Runs the engine frame by frame and checks which lifecycle calls a component receives, in what
 * order, and how objects are shown, hidden, moved, found and destroyed. Each test creates its own
 * engine, so no state passes between them. Where calls matter, a Recorder component collects their
 * names in its Journal, which tests clear to look at one stretch alone. Time moves only through
 * Frame, so a test can check what happens immediately and what waits for the next frame.
 */
using Literacy.Platform;

namespace Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_the_documented_order_across_frames_and_destruction()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        var r = o.AddComponent<Recorder>();
        // Adding to an active object wakes the component inside AddComponent; Start waits for the
        // first frame.
        Assert.Equal(["Awake", "OnEnable"], r.Journal);

        e.Frame(0.02f); // one fixed step owed
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate"], r.Journal);

        r.Journal.Clear();
        o.Destroy();
        Assert.False(o.IsDestroyed); // deferred to the end of the frame
        // The object still gets a full Update and LateUpdate in the frame that destroys it. One
        // millisecond is too short to owe a fixed step, so FixedUpdate is absent from the list.
        e.Frame(0.001f);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Journal);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, e.Roots);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_wakes_when_it_is_shown()
    {
        using var e = TestEngine.Create();
        var parent = new SceneObject(e, "p");
        parent.SetActive(false);
        var child = new SceneObject(e, "c", parent);
        var r = child.AddComponent<Recorder>();
        e.Frame(0.001f);
        // Even Awake is held back, because the hidden parent makes the child inactive although its
        // own flag is on.
        Assert.Empty(r.Journal);

        parent.SetActive(true);
        e.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Journal);

        r.Journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["OnDisable", "OnEnable"], r.Journal); // no second Awake or Start
    }

    [Theory]
    [InlineData("enabled")]   // switched on after frames of waiting
    [InlineData("shown")]     // its object shown
    [InlineData("moved")]     // moved from a hidden parent under a shown one
    public void A_component_that_waited_for_its_first_frame_starts_on_the_frame_after_it_can(string how)
    {
        using var e = TestEngine.Create();
        var hidden = new SceneObject(e, "hidden");
        hidden.SetActive(false);
        var shown = new SceneObject(e, "shown");
        var o = new SceneObject(e, "o", how == "moved" ? hidden : shown);
        if (how == "shown") o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // Switched off only after AddComponent has already woken it, so the journal is not empty
        // here and the check below looks for Start alone.
        if (how == "enabled") r.Enabled = false;
        for (var i = 0; i < 5; i++) e.Frame(0.001f); // waiting frames: nothing is looked at again
        Assert.DoesNotContain("Start", r.Journal);

        switch (how)
        {
            case "enabled": r.Enabled = true; break;
            case "shown": o.SetActive(true); break;
            default: o.SetParent(shown); break;
        }
        e.Frame(0.001f);
        Assert.Contains("Start", r.Journal);
        // Exactly one Start: the wait must neither lose the call nor queue it twice.
        Assert.Single(r.Journal, "Start");
    }

    [Fact]
    public void Hiding_a_child_under_an_inactive_parent_sends_nothing()
    {
        using var e = TestEngine.Create();
        var parent = new SceneObject(e, "p");
        var child = new SceneObject(e, "c", parent);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        // Drops the wake-up calls and the OnDisable caused by hiding the parent, leaving only what
        // the next two steps send.
        r.Journal.Clear();
        child.SetActive(false);  // already inactive in the hierarchy
        parent.SetActive(true);  // child's own flag still keeps it hidden
        Assert.Empty(r.Journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_added_during_update_start_on_the_next_frame_and_lists_are_not_broken()
    {
        using var e = TestEngine.Create();
        var spawner = new SceneObject(e, "spawner").AddComponent<Spawner>();
        e.Frame(0.01f);
        e.Frame(0.01f);
        Assert.Equal(2, spawner.Spawned.Count);
        Assert.Contains("Start", spawner.Spawned[0].Journal);
        Assert.Contains("Update", spawner.Spawned[0].Journal);
        // The first frame spawns index 0, and the second starts it and spawns index 1, which has
        // had no frame of its own yet.
        Assert.DoesNotContain("Start", spawner.Spawned[1].Journal);
    }

    private sealed class Spawner : Component
    {
        public readonly List<Recorder> Spawned = new();
        /// <summary>
        /// Creates an object while the engine is in the middle of its update pass, which is the
        /// case under test.
        /// </summary>
        protected override void Update() => Spawned.Add(new SceneObject(Engine, "spawned" + Spawned.Count).AddComponent<Recorder>());
    }

    [Fact]
    public void Scene_load_destroys_everything_not_kept_alive()
    {
        using var e = TestEngine.Create();
        var built = 0;
        e.Scenes.Register("B", eng => { built++; new SceneObject(eng, "fromB"); });
        var keep = new SceneObject(e, "keep") { KeepAlive = true };
        var drop = new SceneObject(e, "drop");
        var r = drop.AddComponent<Recorder>();
        e.Scenes.Load("B");
        // Load only requests the scene; the builder runs during the next frame, where the old
        // objects go too.
        Assert.Equal(0, built);
        e.Frame(0.01f);
        Assert.Equal(1, built);
        Assert.True(drop.IsDestroyed);
        Assert.Contains("OnDestroy", r.Journal);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(e.Find("fromB"));
        // An unknown name fails in the Load call itself, without waiting for a frame.
        Assert.Throws<KeyNotFoundException>(() => e.Scenes.Load("nope"));
    }

    [Fact]
    public void Find_sees_active_objects_and_paths_while_FindChild_sees_inactive_children()
    {
        using var e = TestEngine.Create();
        var root = new SceneObject(e, "Canvas");
        var a = new SceneObject(e, "a", root);
        var b = new SceneObject(e, "b", a);
        a.SetActive(false);
        Assert.Null(e.Find("b"));
        // The path is relative to root and leaves out its name, whereas the Find path below starts
        // with it.
        Assert.Same(b, root.FindChild("a/b"));
        a.SetActive(true);
        Assert.Same(b, e.Find("b"));
        Assert.Same(b, e.Find("Canvas/a/b"));
        Assert.Null(root.FindChild("a/x"));
    }

    [Fact]
    public void Sibling_order_and_reparenting_keep_world_position_when_asked()
    {
        using var e = TestEngine.Create();
        var p = new SceneObject(e, "p") { LocalPosition = new(10, 0, 0), LocalScale = new(2, 2, 2) };
        var c1 = new SceneObject(e, "c1", p);
        var c2 = new SceneObject(e, "c2", p);
        c2.SetAsFirstSibling();
        Assert.Equal([c2, c1], p.Children);
        c1.LocalPosition = new(1, 0, 0);
        // The parent's scale applies to the child's offset: 10 + 2 * 1 = 12.
        Assert.Equal(new System.Numerics.Vector3(12, 0, 0), c1.WorldPosition);
        c1.SetParent(null, keepWorld: true);
        Assert.Equal(12f, c1.WorldPosition.X, 4);
        // c2 is still a child of p, so this move would make a cycle and is refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c2));
    }
}
