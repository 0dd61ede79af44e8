/*
 * Pins the order and timing of behaviour callbacks as objects are activated, stepped, disabled and
 * destroyed. Recorders write label:callback lines into a list shared within a test, and Make
 * attaches that list before a callback can run. The tests drive the world with steps of 0.02 s and
 * compare the journal with the expected sequence. Create and enable run inside SetActive, whereas
 * start, the per-frame callbacks and Object.Destroy wait for a step.
 */
using Engine;

namespace Engine.Tests.Objects;

public class LifeCycleTests
{
    /// <summary>Writes every callback into a journal shared by the behaviours of one test.</summary>
    sealed class Recorder : Behaviour
    {
        [NonSerialized] public List<string>? Journal;
        public string Label = "";
        /// <summary>
        /// Runs after the update line is written, so the update is journalled even when the action
        /// throws.
        /// </summary>
        public Action<Recorder>? OnUpdateDo;
        void Note(string what) => Journal?.Add($"{Label}:{what}");
        protected override void OnCreate() => Note("create");
        protected override void OnEnable() => Note("enable");
        protected override void OnStart() => Note("start");
        protected override void OnUpdate() { Note("update"); OnUpdateDo?.Invoke(this); }
        protected override void OnLateUpdate() => Note("late");
        protected override void OnPhysicsStep() => Note("physics");
        protected override void OnDisable() => Note("disable");
        protected override void OnDestroy() => Note("destroy");
    }

    static Recorder Make(GameObject go, string label, List<string> journal)
    {
        // Built on an inactive object so the journal is attached before the first callback.
        var wasActive = go.activeSelf;
        // Only the object's own flag is changed and then restored. Under an inactive parent, or
        // when the object was inactive already, the callbacks are still pending after Make
        // returns.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.Journal = journal;
        go.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void A_behaviour_lives_through_its_callbacks_in_order()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var go = new GameObject("a");
        Make(go, "a", journal);
        world.Step(0.02f);
        world.Step(0.02f);
        // Both switches fall between two steps, yet each leaves its own line, and the reactivation
        // brings no second create or start.
        go.SetActive(false);
        go.SetActive(true);
        Object.Destroy(go);
        Assert.True(go.IsAlive()); // destruction waits for the end of the frame
        world.Step(0.02f);
        Assert.False(go.IsAlive());
        Assert.Equal(new[]
        {
            "a:create", "a:enable",
            "a:start", "a:physics", "a:update", "a:late",
            "a:physics", "a:update", "a:late",
            "a:disable", "a:enable",
            "a:physics", "a:update", "a:late", "a:disable", "a:destroy",
        }, journal);
    }

    [Fact]
    public void Creation_is_deferred_while_inactive_and_runs_on_first_activation()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        parent.SetActive(false);
        // Make sets the child's own flag back to true, but the inactive parent keeps it inactive
        // in the hierarchy, so nothing is journalled.
        Make(child, "c", journal);
        world.Step(0.02f);
        Assert.Empty(journal);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        // No step runs after the activation, so these two lines must come from within SetActive,
        // and start is not yet due.
        Assert.Equal(new[] { "c:create", "c:enable" }, journal);
    }

    [Fact]
    public void Activation_creates_the_whole_subtree_before_enabling_any_of_it()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var root = new GameObject("root");
        root.SetActive(false);
        // The root stays inactive after Make and the child is built beneath it, so a single
        // SetActive has to handle both.
        Make(root, "r", journal);
        var child = new GameObject("child", root.transform);
        Make(child, "c", journal);
        root.SetActive(true);
        Assert.Equal(new[] { "r:create", "c:create", "r:enable", "c:enable" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_a_disabled_behaviour_is_not_updated()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var r = Make(child, "c", journal);
        world.Step(0.02f);
        // Drops the start-up lines so that only the effects of the switches below are compared.
        journal.Clear();

        root.SetActive(false);
        world.Step(0.02f);
        Assert.Equal(new[] { "c:disable" }, journal);

        root.SetActive(true);
        // The reactivation has just enabled the behaviour, so switching it off adds a second
        // disable, and the step that follows adds no physics, update or late line.
        r.enabled = false;
        world.Step(0.02f);
        Assert.Equal(new[] { "c:disable", "c:enable", "c:disable" }, journal);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_first_enabled()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = Make(go, "a", journal);
        // Make has already let the behaviour be enabled, but start runs only in a step, so
        // disabling it before the first step holds start back.
        r.enabled = false;
        world.Step(0.02f);
        Assert.DoesNotContain("a:start", journal);
        r.enabled = true;
        world.Step(0.02f);
        Assert.Equal(1, journal.Count(e => e == "a:start"));
    }

    [Fact]
    public void Destruction_requested_during_a_frame_lets_the_rest_of_the_frame_run()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var first = new GameObject("first");
        var victim = new GameObject("victim");
        var killer = Make(first, "k", journal);
        Make(victim, "v", journal);
        world.Step(0.02f);
        journal.Clear();

        // The killer was made first and updates first, so the victim is marked for destruction
        // before its own update in the same frame.
        killer.OnUpdateDo = _ => Object.Destroy(victim);
        world.Step(0.02f);
        // The victim still updates and late-updates this frame, then is disabled and destroyed at its end.
        Assert.Equal(new[] { "k:physics", "v:physics", "k:update", "v:update", "k:late", "v:late", "v:disable", "v:destroy" }, journal);
        journal.Clear();
        killer.OnUpdateDo = null;
        world.Step(0.02f);
        Assert.DoesNotContain(journal, e => e.StartsWith("v:"));
    }

    [Fact]
    public void Destroy_with_delay_uses_scaled_time()
    {
        var world = new World().MakeCurrent();
        var go = new GameObject("a");
        Object.Destroy(go, 0.5f);
        Time.timeScale = 0;
        // Sixty steps make 1.2 s unscaled, well beyond the 0.5 s delay, but at time scale 0 none
        // of it counts.
        for (var i = 0; i < 60; i++) world.Step(0.02f);
        Assert.True(go.IsAlive());
        Time.timeScale = 1;
        // 24 steps of 0.02 s make 0.48 s, just short of the delay. The two steps after the check
        // bring the total to 0.52 s, which leaves a margin for rounding in the summed time.
        for (var i = 0; i < 24; i++) world.Step(0.02f);
        Assert.True(go.IsAlive());
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void An_exception_in_a_callback_is_counted_and_the_frame_goes_on()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var a = Make(new GameObject("a"), "a", journal);
        Make(new GameObject("b"), "b", journal);
        // The behaviour labelled a was made before b, so b's update shows that the frame went on
        // past the exception.
        a.OnUpdateDo = _ => throw new InvalidOperationException("boom in a");
        using var log = new LogCapture();
        world.Step(0.02f);
        Assert.Equal(1, world.ExceptionCount);
        Assert.Contains("b:update", journal);
        Assert.True(log.Contains(LogLevel.Error, "boom in a"));
    }

    [Fact]
    public void Destroying_a_component_runs_its_disable_and_destroy_and_removes_it()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = Make(go, "a", journal);
        // Only the component is destroyed, before its first step. It still gets that whole frame,
        // and the object outlives it.
        Object.Destroy(r);
        world.Step(0.02f);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive());
        // Start is filtered out of the journal, so the check holds whether or not start ran and
        // wherever it fell.
        Assert.Equal(new[] { "a:create", "a:enable", "a:physics", "a:update", "a:late", "a:disable", "a:destroy" },
            journal.Where(e => e != "a:start"));
    }
}
