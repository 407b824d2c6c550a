/*
 * Checks the event table, where handlers are registered under a name, either globally or for one
 * entity object. Handlers write into _calls, so a single list shows which ones ran and in what
 * order. ExecuteEvent runs them during the call, while ExecuteDelayedEvent waits for a step of the
 * scheduler, which the tests trigger by hand with Step(0). The tables are static; RuntimeFixture
 * clears them before and after each test.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

/// <summary>
/// Cancel has the value 1, so a raise with the plain int 1 shows that arguments are matched by type
/// and not by number.
/// </summary>
public enum eTestButton { Ok, Cancel }

public sealed class VEventHandlerTests : RuntimeFixture
{
    private readonly List<string> _calls = [];
    private readonly object _entity = new SceneObject("Entity");

    /// <summary>
    /// Passing A by name makes a new delegate each time. Delegates with the same target and method
    /// are equal, which is why a later UnregisterEvent with A finds the registered one.
    /// </summary>
    private void A() => _calls.Add("A");
    private void B() => _calls.Add("B");
    private void C() => _calls.Add("C");

    [Fact]
    public void Global_and_entity_raises_reach_only_their_own_handlers()
    {
        var other = new object();
        VEventHandler.RegisterEvent("Ev", A);
        VEventHandler.RegisterEvent(_entity, "Ev", B);
        VEventHandler.RegisterEvent(other, "Ev", C);

        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent(_entity, "Ev");
        // Reaches the handlers of the same entity within this process, just as ExecuteEvent does.
        VEventHandler.ExecuteNetworkEvent(other, "Ev");
        VEventHandler.ExecuteEvent("ev"); // names are case-sensitive

        Assert.Equal(["A", "B", "C"], _calls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_twice_registered_runs_twice_until_one_unregister()
    {
        VEventHandler.RegisterEvent("Ev", A);
        VEventHandler.RegisterEvent("Ev", B);
        VEventHandler.RegisterEvent("Ev", A);
        VEventHandler.ExecuteEvent("Ev");
        Assert.Equal(["A", "B", "A"], _calls);

        VEventHandler.UnregisterEvent("Ev", A); // the last occurrence goes
        _calls.Clear();
        // From A, B, A the last A is gone and A, B remains. Taking the first one would have left
        // B, A.
        VEventHandler.ExecuteEvent("Ev");
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Typed_arguments_reach_handlers_of_that_signature_only()
    {
        var got = new List<object?>();
        VEventHandler.RegisterEvent("Two", (int n, string s) => got.Add($"{n}:{s}"));
        VEventHandler.RegisterEvent("Button", (eTestButton b) => got.Add(b));
        VEventHandler.RegisterEvent(_entity, "Six", (int a, int b, int c, int d, int e, int f) => got.Add(a + b + c + d + e + f));

        VEventHandler.ExecuteEvent("Two", 3, "x");
        VEventHandler.ExecuteEvent("Two", "x", 3);   // wrong order of types: nothing
        VEventHandler.ExecuteEvent("Two", 3);        // wrong count: nothing
        VEventHandler.ExecuteEvent("Button", 1);     // an int is not the button enumeration: nothing
        VEventHandler.ExecuteEvent("Button", eTestButton.Cancel);
        VEventHandler.ExecuteEvent(_entity, "Six", 1, 2, 3, 4, 5, 6);

        // Three of the six raises find a matching handler; the other three are passed over without
        // an exception. 21 is the sum of 1 to 6.
        Assert.Equal(["3:x", eTestButton.Cancel, 21], got);
    }

    [Fact]
    public void Untyped_registration_of_another_delegate_type_is_called_and_removed_as_the_same_handler()
    {
        // This delegate returns a bool, so it is not the Action<int> that a raise with one int
        // goes with. It must be called all the same, its result ignored, and the same f must be
        // enough to remove it.
        Func<int, bool> f = n => { _calls.Add($"f{n}"); return true; };
        VEventHandler.RegisterEvent("Ev", (Delegate)f);
        VEventHandler.ExecuteEvent("Ev", 4);
        VEventHandler.UnregisterEvent("Ev", (Delegate)f);
        VEventHandler.ExecuteEvent("Ev", 5);
        Assert.Equal(["f4"], _calls);
    }

    [Fact]
    public void A_handler_of_another_signature_under_a_used_name_is_refused_and_the_list_kept()
    {
        VEventHandler.RegisterEvent("Ev", A);
        // The first handler fixes the signature for the name. A different one is refused both when
        // adding and when removing, the message quotes the name, and A stays registered.
        var ex = Assert.Throws<ArgumentException>(() => VEventHandler.RegisterEvent("Ev", (int n) => { }));
        Assert.Contains("\"Ev\"", ex.Message);
        Assert.Throws<ArgumentException>(() => VEventHandler.UnregisterEvent("Ev", (string s) => { }));
        VEventHandler.ExecuteEvent("Ev");
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void After_the_last_handler_leaves_the_name_takes_any_new_signature()
    {
        VEventHandler.RegisterEvent("Ev", A);
        VEventHandler.UnregisterEvent("Ev", A);
        // Raising a name without handlers does nothing and does not throw. It also must not tie
        // the name to the old signature, as the next line registers another.
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.RegisterEvent("Ev", (int n) => _calls.Add($"n{n}"));
        VEventHandler.ExecuteEvent("Ev", 2);
        Assert.Equal(["n2"], _calls);
    }

    [Fact]
    public void Removing_during_a_raise_neither_skips_nor_repeats_and_counts_from_the_next_raise()
    {
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself by it.
        Action? self = null;
        self = () => { _calls.Add("self"); VEventHandler.UnregisterEvent("Ev", self!); };
        VEventHandler.RegisterEvent("Ev", self);
        VEventHandler.RegisterEvent("Ev", () => { _calls.Add("remover"); VEventHandler.UnregisterEvent("Ev", C); });
        VEventHandler.RegisterEvent("Ev", C);
        VEventHandler.RegisterEvent("Ev", () => { _calls.Add("adder"); VEventHandler.RegisterEvent("Ev", B); });

        VEventHandler.ExecuteEvent("Ev");
        // A raise works on the handlers as they stood when it began. C still runs although it was
        // just removed, and B waits although it was just added. The second raise then has neither
        // self nor C, and has B at the end.
        Assert.Equal(["self", "remover", "C", "adder"], _calls);
        _calls.Clear();
        VEventHandler.ExecuteEvent("Ev");
        Assert.Equal(["remover", "adder", "B"], _calls);
    }

    [Fact]
    public void Removing_the_whole_name_during_a_raise_still_finishes_that_raise()
    {
        VEventHandler.RegisterEvent("Ev", () => { _calls.Add("first"); VEventHandler.UnregisterEvent("Ev"); });
        VEventHandler.RegisterEvent("Ev", B);
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent("Ev");
        // Each name appears once: the first raise ran to its end, and the second found nothing
        // left.
        Assert.Equal(["first", "B"], _calls);
    }

    [Fact]
    public void Name_removal_drops_every_registrants_handlers()
    {
        VEventHandler.RegisterEvent("Ev", A);
        VEventHandler.RegisterEvent("Ev", B);
        VEventHandler.RegisterEvent(_entity, "Ev", C);
        // Removal by name clears both global handlers but leaves the entity's handler under the
        // same name, so C is heard once. The entity form below removes that one too.
        VEventHandler.UnregisterEvent("Ev");
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent(_entity, "Ev");
        VEventHandler.UnregisterEvent(_entity, "Ev");
        VEventHandler.ExecuteEvent(_entity, "Ev");
        Assert.Equal(["C"], _calls);
    }

    [Fact]
    public void Throwing_handler_propagates_to_the_raiser_and_stops_that_raise()
    {
        VEventHandler.RegisterEvent("Ev", () => throw new InvalidOperationException("boom"));
        VEventHandler.RegisterEvent("Ev", B);
        // Unlike work handed to the scheduler, a failing handler is not caught and logged here.
        // The raiser gets the exception, and B behind it does not run.
        Assert.Throws<InvalidOperationException>(() => VEventHandler.ExecuteEvent("Ev"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Absent_entity_key_logs_a_notice_on_register_and_unregister_and_is_silent_on_raise()
    {
        VEventHandler.RegisterEvent(null!, "Ev", A);
        VEventHandler.UnregisterEvent(null!, "Ev", A);
        VEventHandler.UnregisterEvent((object)null!, "Ev");
        // With a bare null this could be read as a global raise with a null name and "Ev" as its
        // argument. The cast picks the entity form.
        VEventHandler.ExecuteEvent((object)null!, "Ev");
        Assert.True(Host.LogLines.Contains("<color=yellow>VEventHandler.RegisterEvent error: target object cannot be null.</color>"));
        // One notice comes from removing a single handler and one from removing the whole name.
        Assert.Equal(2, Host.LogLines.Messages().Count(m => m.Contains("VEventHandler.UnregisterEvent error: target object cannot be null.")));
    }

    [Fact]
    public void Delayed_raise_looks_handlers_up_at_the_next_step()
    {
        // Both raises are issued before any handler exists. They still arrive, because the lookup
        // happens in the step. The order between the two is left open, hence the checks by
        // content.
        VEventHandler.ExecuteDelayedEvent("Ev", 9);
        VEventHandler.ExecuteDelayedEvent(_entity, "Ev");
        VEventHandler.RegisterEvent("Ev", (int n) => _calls.Add($"n{n}"));
        VEventHandler.RegisterEvent(_entity, "Ev", C);
        Assert.Empty(_calls);
        Scheduler.Step(0);
        Assert.Equal(2, _calls.Count);
        Assert.Contains("n9", _calls);
        Assert.Contains("C", _calls);
    }

    [Fact]
    public void Delayed_raise_issued_from_inside_the_step_waits_for_the_following_step()
    {
        VEventHandler.RegisterEvent("Ev", A);
        // The scheduled action runs within the first step and asks for a delayed raise there.
        // Running it in that same step would let a handler that raises itself again keep the step
        // from ending.
        Scheduler.Schedule(0, () => VEventHandler.ExecuteDelayedEvent("Ev"));
        Scheduler.Step(0);
        Assert.Empty(_calls);
        Scheduler.Step(0);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void ClearTable_empties_entities_keeps_globals_and_tells_clear_handlers_afterwards()
    {
        VEventHandler.RegisterEvent(_entity, "Ev", C);
        VEventHandler.RegisterEvent("Ev", A);
        bool entitiesGoneWhenTold = false;
        // The clear event is a global one, so its handler outlives the clearing. It notes whether
        // the entity was already gone when it was called, which fixes the order: clear first, then
        // tell.
        VEventHandler.RegisterEvent(VEventHandler.ClearEventName, () => entitiesGoneWhenTold = !VEventHandler.HasEntity(_entity));

        VEventHandler.ClearTable();
        VEventHandler.ExecuteEvent(_entity, "Ev");
        VEventHandler.ExecuteEvent("Ev");

        Assert.True(entitiesGoneWhenTold);
        Assert.Equal(["A"], _calls);
    }
}
