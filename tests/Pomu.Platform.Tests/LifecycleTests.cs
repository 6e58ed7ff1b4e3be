/*
 * Pins down the order in which the platform runs a component's handlers, and when destruction,
 * scene changes and activity changes take effect. Most tests build a small scene in a headless
 * host, advance it frame by frame with Step, and compare a shared journal with an exact list.
 * Recorder components write the lines as label and handler, so one list shows order, absence and
 * repetition together. Small nested components act from inside a handler, where timing matters.
 * Static calls such as GameObject.Find or SceneManager.LoadScene work on the runtime of the living
 * host, so a host is created first and disposed at the end of each test.
 */
using System.Collections;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_creation_handlers_all_run_before_any_first_activity_and_that_before_the_first_frame()
    {
        var journal = new List<string>();
        using var host = Hosts.WithScene(() =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Journal = journal; a.Label = "a";
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Journal = journal; b.Label = "b";
        });
        // Fields set after AddComponent are in place when the creation handler runs (the label shows it).
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        // Drops the creation lines, so the next comparison covers the stepped frame alone.
        journal.Clear();
        host.Step();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_next_frame_before_its_first_update()
    {
        var journal = new List<string>();
        Spawner? spawner = null;
        using var host = Hosts.WithScene(() => spawner = new GameObject("s").AddComponent<Spawner>());
        // Setting this after the scene is built is early enough, because Spawner reads it only in
        // Update and no frame has run yet.
        spawner!.Journal = journal;
        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["late.Start", "late.Update"], journal);
    }

    /// <summary>
    /// Creates one Recorder object from inside an Update, so the new component arrives when the
    /// frame's starts are already over.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string>? Journal;
        private bool done;
        protected internal override void Update()
        {
            // Without this guard the second stepped frame would create another object, and its
            // late.Awake and late.OnEnable would spoil the second list.
            if (done) return;
            done = true;
            // Made inactive so the fields are set before its creation handler runs on activation.
            var go = new GameObject("late");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.Journal = Journal;
            r.Label = "late";
            go.SetActive(true);
        }
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        Killer? killer = null;
        GameObject? victim = null;
        using var host = Hosts.WithScene(() =>
        {
            victim = new GameObject("victim");
            var r = victim.AddComponent<Recorder>();
            r.Journal = journal; r.Label = "victim";
            killer = new GameObject("killer").AddComponent<Killer>();
        });
        // Uses up the first frame, with its Start calls, while Target is still null. The frame
        // checked below then holds just the update and the destruction.
        host.Step();
        killer!.Target = victim;
        journal.Clear();
        host.Step();
        // The victim still updated in the frame of the call (it comes first) and was gone after it.
        Assert.Equal(["victim.Update", "victim.OnDisable", "victim.OnDestroy"], journal);
        Assert.False(victim!.IsAlive);
        Assert.True(killer.SawAliveAfterCall);
        Assert.Null(GameObject.Find("victim"));
        journal.Clear();
        // One more frame shows that the destroyed component gets no further calls.
        host.Step();
        Assert.Empty(journal);
    }

    /// <summary>
    /// Destroys its target from an Update and looks at it again straight after the call, which a
    /// test cannot do from outside the frame.
    /// </summary>
    private sealed class Killer : Component
    {
        public GameObject? Target;
        public bool SawAliveAfterCall;
        protected internal override void Update()
        {
            // Covers the frame before Target is set and the frames after the kill. The second case
            // also keeps SawAliveAfterCall as it was recorded, since a later pass would overwrite
            // it with false.
            if (Target == null || !Target.IsAlive) return;
            Destroy(Target);
            // Both the flag and the lookup by name must still treat the target as live here,
            // because Destroy only marks it until the frame ends.
            SawAliveAfterCall = Target.IsAlive && GameObject.Find(Target.Name) != null;
        }
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        GameObject? go = null;
        using var host = Hosts.WithScene(() => go = new GameObject("x"));
        EngineObject.Destroy(go, 0.5f);
        // 0.45 of the 0.5 seconds pass, so the object must still be there.
        host.RunSeconds(0.45);
        Assert.True(go!.IsAlive);
        host.Runtime.TimeScale = 0;
        // At time scale 0 these five seconds add nothing to the delay. The 0.1 seconds run
        // afterwards bring game time to about 0.55, past the limit.
        host.RunSeconds(5);
        Assert.True(go.IsAlive);
        host.Runtime.TimeScale = 1;
        host.RunSeconds(0.1);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_scene_change_ends_the_old_scene_and_builds_the_new_one_at_the_frame_end_and_starts_it_in_the_next_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Path.GetTempPath() });
        // Shared by both scene builds. The Recorder's fields are filled in after AddComponent,
        // which works because creation handlers wait for the build to finish.
        void Add(string label)
        {
            var r = new GameObject(label).AddComponent<Recorder>();
            r.Journal = journal; r.Label = label;
        }
        host.Runtime.RegisterScene("one", () => Add("old"));
        // The creation handlers of the build's objects run after the whole build.
        host.Runtime.RegisterScene("two", () => { Add("new"); Add("newer"); journal.Add($"built at {Time.GameTime:0.000}"); });
        host.LoadScene("one");
        host.Step();
        journal.Clear();
        // Only requests the change. The next Step still updates the old scene and swaps at its
        // end, and the Step after that runs the new scene's starts and updates.
        SceneManager.LoadScene("two");
        host.Step();
        host.Step();
        Assert.Equal("two", SceneManager.ActiveSceneName);
        // The time 0.033 is two frames of about a sixtieth of a second: one before the request and
        // the one that ends with the build. The old scene's OnDestroy comes before the build line,
        // so the two scenes do not overlap.
        Assert.Equal(["old.Update", "old.OnDisable", "old.OnDestroy", "built at 0.033", "new.Awake", "new.OnEnable", "newer.Awake", "newer.OnEnable",
                      "new.Start", "newer.Start", "new.Update", "newer.Update"], journal);
        Assert.Null(host.Find("old"));
    }

    /// <summary>
    /// Creates an object while the frame's starts are being worked through, to show that the
    /// newcomer does not join that same round.
    /// </summary>
    private sealed class StartSpawner : Component
    {
        public List<string>? Journal;
        protected internal override void Start()
        {
            Journal!.Add("spawner.Start");
            var go = new GameObject("late");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.Journal = Journal; r.Label = "late";
            // The creation handlers run inside this call, which is why late.Awake and
            // late.OnEnable stand before c.Start in the journal.
            go.SetActive(true);
        }
    }

    [Fact]
    public void A_frame_runs_its_starts_in_order_then_its_updates_and_timers_and_what_a_start_made_starts_next_frame()
    {
        var journal = new List<string>();
        using var host = Hosts.WithScene(() =>
        {
            foreach (var label in (string[])["a", "b"])
            {
                var r = new GameObject(label).AddComponent<Recorder>();
                r.Journal = journal; r.Label = label;
            }
            // Sits between b and c on purpose: c.Start must still follow in the same frame, while
            // late.Start must not.
            new GameObject("spawner").AddComponent<StartSpawner>().Journal = journal;
            var c = new GameObject("c").AddComponent<Recorder>();
            c.Journal = journal; c.Label = "c";
        });
        // A delay of zero still waits for the timers of the next frame. Had it run at once, the
        // Clear below would have removed its line and the comparison would fail.
        host.Find("a")!.GetComponent<Recorder>()!.Invoke(() => journal.Add("timer"), 0f);
        journal.Clear();
        host.Step();
        host.Step();
        // The first ten entries are the first frame and the rest the second. In the second frame
        // late starts before any update, and then updates last, as the newest object.
        Assert.Equal(["a.Start", "b.Start", "spawner.Start", "late.Awake", "late.OnEnable", "c.Start", "a.Update", "b.Update", "c.Update", "timer",
                      "late.Start", "a.Update", "b.Update", "c.Update", "late.Update"], journal);
    }

    [Fact]
    public void A_scene_change_keeps_survivors_with_their_children_and_destroys_the_rest()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Path.GetTempPath() });
        host.Runtime.RegisterScene("one", () =>
        {
            var keep = new GameObject("keep");
            var child = new GameObject("child");
            // The child is never marked itself; it survives only because it hangs under the marked
            // parent.
            child.Transform.SetParent(keep.Transform);
            EngineObject.DontDestroyOnLoad(keep);
            var r = new GameObject("local").AddComponent<Recorder>();
            r.Journal = journal; r.Label = "local";
        });
        host.Runtime.RegisterScene("two", () => new GameObject("fresh"));
        host.LoadScene("one");
        host.Step();
        journal.Clear();
        SceneManager.LoadScene("two");
        Assert.Equal("one", SceneManager.ActiveSceneName); // takes effect at the end of the frame
        host.Step();
        Assert.Equal("two", SceneManager.ActiveSceneName);
        Assert.Contains("local.OnDestroy", journal);
        // The lookup by path needs both objects and the link between them to have survived.
        Assert.NotNull(host.Find("keep/child"));
        Assert.NotNull(host.Find("fresh"));
        Assert.Null(host.Find("local"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error_and_changes_nothing()
    {
        using var host = Hosts.WithScene(() => new GameObject("stay"));
        // The error comes from the call itself and not from the end of the frame, so the caller
        // that gave the wrong name sees it.
        var ex = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", ex.Message);
        // A change that had been queued in spite of the error would be carried out in this frame.
        host.Step();
        Assert.Equal("test", SceneManager.ActiveSceneName);
        Assert.NotNull(host.Find("stay"));
    }

    /// <summary>
    /// Only the parent is switched, while the Recorder sits on the child, so the handlers must
    /// follow activity in the hierarchy.
    /// </summary>
    [Fact]
    public void Deactivating_calls_disable_and_reactivating_enables_without_a_second_start()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        using var host = Hosts.WithScene(() =>
        {
            parent = new GameObject("p");
            var c = new GameObject("c");
            c.Transform.SetParent(parent.Transform);
            var r = c.AddComponent<Recorder>();
            r.Journal = journal; r.Label = "c";
        });
        host.Step();
        journal.Clear();
        parent!.SetActive(false);
        // Leaves no line in the journal: an inactive component is not updated.
        host.Step();
        parent.SetActive(true);
        host.Step();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update"], journal);
    }

    [Fact]
    public void Find_by_name_tag_path_and_type_sees_only_active_live_objects()
    {
        using var host = Hosts.WithScene(() =>
        {
            var root = new GameObject("root") { Tag = "MainCamera" };
            var kid = new GameObject("kid");
            kid.Transform.SetParent(root.Transform);
            kid.AddComponent<Recorder>();
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
        });
        Assert.Equal("kid", GameObject.Find("root/kid")?.Name);
        Assert.Equal("kid", GameObject.Find("kid")?.Name);
        Assert.Null(GameObject.Find("hidden"));
        Assert.Equal("root", GameObject.FindWithTag("MainCamera")?.Name);
        // The component reports the name of the object it is on, which tells which Recorder was
        // found.
        Assert.Equal("kid", EngineObject.FindObjectOfType<Recorder>()?.Name);
        Assert.NotNull(host.Find("hidden")); // the host's inspection sees inactive objects too
    }
}

public class QuitTests
{
    private sealed class Quitter : Component
    {
        /// <summary>
        /// Static, so the count can be read after the host and its objects are gone. The test sets
        /// it to zero first, because the value outlives a run.
        /// </summary>
        public static int Quits;
        protected internal override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Disposing_the_host_is_the_quit_it_calls_quit_handlers_and_saves_the_preferences()
    {
        var prefs = new MemoryPreferenceStore();
        Quitter.Quits = 0;
        // Held without using, because Dispose is the step under test and the checks come after it.
        var host = Hosts.WithScene(() => new GameObject("q").AddComponent<Quitter>(), new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), Prefs = prefs });
        Preferences.SetInt("HIGHSCORE", 5);
        host.Dispose();
        Assert.Equal(1, Quitter.Quits);
        // Nothing here asks for a save, so the single one counted comes from Dispose.
        Assert.Equal(1, prefs.SaveCount);
        Assert.False(Runtime.HasCurrent);
        Assert.Contains("\"HIGHSCORE\": 5", prefs.ToJson());
    }
}

public class DestructionEdgeTests
{
    private sealed class AddsOnDestroy : Component
    {
        /// <summary>
        /// Adds to the object's components while that same object is being torn down.
        /// </summary>
        protected internal override void OnDestroy() => GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void A_destruction_handler_that_adds_a_component_does_not_break_the_frame()
    {
        GameObject? go = null;
        using var host = Hosts.WithScene(() => go = new GameObject("x"));
        go!.AddComponent<AddsOnDestroy>();
        EngineObject.Destroy(go);
        host.Step();
        Assert.False(go.IsAlive);
        // A Recorder that slipped in during the teardown would show up here as a live component on
        // a dead object.
        Assert.All(go.components, c => Assert.False(c.IsAlive));
    }
}

/// <summary>
/// Compares ActiveInHierarchy with an answer worked out anew after each change, to catch a
/// remembered value that was not renewed.
/// </summary>
public class HierarchyActivityTests
{
    [Fact]
    public void Being_active_in_the_hierarchy_follows_every_flag_and_parent_change_after_it_was_read()
    {
        using var host = Hosts.WithScene(() => { });
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var other = new GameObject("other");
        other.SetActive(false);
        // The steps build on each other. The middle object, for example, stays switched off from
        // the third step on, so the leaf becomes active again only by moving away from it.
        var all = new[] { root, mid, leaf, other };

        // Each step is read before it and checked after it against a walk up the parents, so a value kept from
        // before the step would show.
        var steps = new (string what, Action act, bool leafActive)[]
        {
            ("the root goes inactive", () => root.SetActive(false), false),
            ("the root comes back", () => root.SetActive(true), true),
            ("the middle goes inactive", () => mid.SetActive(false), false),
            ("the leaf moves to the root", () => leaf.Transform.SetParent(root.Transform), true),
            ("the leaf moves under an inactive object", () => leaf.Transform.SetParent(other.Transform), false),
            ("that object comes back", () => other.SetActive(true), true),
            ("the leaf itself goes inactive", () => leaf.SetActive(false), false),
            ("the leaf comes back and moves to no parent", () => { leaf.SetActive(true); leaf.Transform.SetParent(null); }, true),
            ("the middle moves under the leaf, inactive", () => mid.Transform.SetParent(leaf.Transform), true),
            ("the leaf goes under a template", () => leaf.Transform.SetParent(Template().Transform), false),
        };
        foreach (var (what, act, leafActive) in steps)
        {
            // Reading each object first gives any remembered value the chance to be stored, so
            // that the change has something to make stale.
            foreach (var go in all) _ = go.ActiveInHierarchy;
            act();
            foreach (var go in all) Assert.True(Walk(go) == go.ActiveInHierarchy, $"{go.Name} after {what}");
            // The expected value is written out by hand, so a mistake shared by Walk and the
            // property would still be noticed.
            Assert.True(leafActive == leaf.ActiveInHierarchy, what);
        }

        // A copy of an inactive object starts inactive, and its child with it.
        var source = new GameObject("source");
        new GameObject("child").Transform.SetParent(source.Transform);
        source.SetActive(false);
        var copy = EngineObject.Instantiate(source);
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // Only the copy's own flag was off; the child was inactive through its parent, so this one
        // call brings both back.
        copy.SetActive(true);
        Assert.True(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy);

        // The reference answer: it starts at the object itself and climbs to the top, and one
        // switched-off or template object on the way makes the result false.
        static bool Walk(GameObject go)
        {
            if (!go.IsAlive) return false;
            for (var t = go.Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf || t.GameObject.isTemplate) return false;
            return true;
        }

        // Called when its step runs and not when the table is built, so the template does not
        // exist during the earlier steps.
        static GameObject Template()
        {
            Resources.RegisterTemplate("Prefab/Holder", () => new GameObject("holder"));
            return Resources.Load<GameObject>("Prefab/Holder")!;
        }
    }
}
