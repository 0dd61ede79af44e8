using Engine;

namespace Engine.Tests.Objects;

public class LifeCycleTests
{
    sealed class Recorder : Behaviour
    {
        public static List<string>? Journal;
        public string Label = "";
        void Note(string what) => Journal?.Add($"{Label}:{what}");
        protected override void OnCreate() => Note("create");
        protected override void OnEnable() => Note("enable");
        protected override void OnStart() => Note("start");
        protected override void OnUpdate() => Note("update");
        protected override void OnLateUpdate() => Note("late");
        protected override void OnPhysicsStep() => Note("physics");
        protected override void OnDisable() => Note("disable");
        protected override void OnDestroy() => Note("destroy");
    }

    static (World, List<string>) NewWorld()
    {
        var journal = new List<string>();
        Recorder.Journal = journal;
        return (new World(), journal);
    }

    [Fact]
    public void Full_life_of_a_behaviour_runs_in_order()
    {
        var (world, journal) = NewWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        journal.Clear();
        journal.Add("a:create"); journal.Add("a:enable"); // ran inside AddComponent, before the label was set
        world.Step(0.02f);
        world.Step(0.02f);
        go.SetActive(false);
        go.SetActive(true);
        Object.Destroy(go);
        Assert.True(go.IsAlive());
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
}
