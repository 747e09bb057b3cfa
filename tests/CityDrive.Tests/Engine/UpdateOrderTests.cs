/*
 * Checks the order in which the engine calls FixedUpdate, Update and LateUpdate on components, and
 * the wiring check that reports a declared reader called before its writer. The steps append their
 * pass and id to one shared list, so the list's order is the call order. Add hands each step its
 * id and list in AddComponent's setup callback while the scene is built; Load and Frame then run
 * the passes.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class UpdateOrderTests
{
    private class Step : Component
    {
        public List<string> calls = null!;
        public string id = "";
        public Func<Step, Step?>? spawnInUpdate;
        protected override void FixedUpdate() => calls.Add("fixed " + id);
        protected override void Update()
        {
            calls.Add("update " + id);
            // The step's own call is recorded first, then the hook runs and is cleared, so a maker
            // spawns once however many frames follow.
            spawnInUpdate?.Invoke(this);
            spawnInUpdate = null;
        }
        protected override void LateUpdate() => calls.Add("late " + id);
    }

    [UpdateOrder(-5)] private sealed class Early : Step { }
    [UpdateOrder(5)] private sealed class Late : Step { }

    [UpdateAfter(typeof(Early))] private sealed class ReadsEarly : Step { }
    [UpdateAfter(typeof(Step))] private sealed class ReadsAnyStep : Step { }

    /// <summary>
    /// With no object passed, the step gets a new one named after its id; passing one puts several
    /// steps on it in call order.
    /// </summary>
    private static T Add<T>(string id, List<string> calls, GameObject? on = null) where T : Step, new() =>
        (on ?? new GameObject(id)).AddComponent<T>(s => { s.id = id; s.calls = calls; });

    [Fact]
    public void Declared_orders_run_lowest_first_and_equal_orders_in_the_order_they_were_made_in_every_pass()
    {
        var calls = new List<string>();
        using var w = new TestWorld(scene: () =>
        {
            Add<Late>("late", calls);
            Add<Step>("plain a", calls);
            Add<Early>("early", calls);
            Add<Step>("plain b", calls);
        });
        w.Load();
        w.dt = 0.02f;
        w.Frame();
        string[] order = { "early", "plain a", "plain b", "late" };
        // A whole pass finishes before the next begins. "early" was made third but leads on its
        // -5, while the two plain steps keep the order they were made in.
        Assert.Equal(order.Select(i => "fixed " + i).Concat(order.Select(i => "update " + i)).Concat(order.Select(i => "late " + i)), calls);
    }

    [Fact]
    public void A_component_made_during_an_update_pass_waits_for_the_next_frame_even_in_a_later_order()
    {
        var calls = new List<string>();
        using var w = new TestWorld(scene: () =>
            new GameObject("maker").AddComponent<Step>(s =>
            {
                s.id = "maker"; s.calls = calls;
                // Late's order comes after the maker's, so a pass that picked up new components as
                // it went would still reach this one in the same frame.
                s.spawnInUpdate = _ => Add<Late>("new late", calls);
            }));
        w.Load();
        w.Frame();
        Assert.DoesNotContain("update new late", calls);
        w.Frame();
        Assert.Contains("update new late", calls);
        Assert.True(calls.IndexOf("update new late") > calls.LastIndexOf("update maker"));
    }

    [Fact]
    public void The_order_check_names_a_reader_called_before_its_writer()
    {
        var calls = new List<string>();
        using var w = new TestWorld(scene: () =>
        {
            // A reader of the early component's output: fine anywhere, since the writer's order comes first.
            Add<ReadsEarly>("reader of early", calls);
            Add<Early>("early", calls);
            // A reader of its sibling, added before it on the same object: called first, so named.
            var car = new GameObject("car");
            Add<ReadsAnyStep>("wrong way round", calls, car);
            Add<Step>("sibling", calls, car);
            // On another object the sibling rule holds: the reader is added after its sibling writer.
            var bot = new GameObject("bot");
            Add<Step>("bot writer", calls, bot);
            Add<ReadsAnyStep>("bot reader", calls, bot);
        });
        w.Load();
        var problems = Wiring.CheckOrder(w.runtime);
        Assert.Equal(3, problems.Count);   // one per pass
        Assert.All(problems, p => Assert.StartsWith("car (ReadsAnyStep) reads what car (Step) writes", p, StringComparison.Ordinal));
    }
}
