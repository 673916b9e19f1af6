/*
 * Checks which state changes a machine accepts and the order in which exit, transition and entry
 * run. Build loads a scene holding one machine with a state below it for each letter, and its wire
 * callback adds transitions through Connect while that scene is still being built. States and
 * transitions write to the same log, so most tests make their changes and then compare the whole
 * list.
 */
using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

public sealed class StateMachineTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Null until Build has run, so a test must call Build before it uses the machine.
    /// </summary>
    private StateMachine machine = null!;

    public void Dispose() => w.Dispose();

    /// <summary>Builds a machine with the named plain states under it, then runs <paramref name="wire"/> while the scene is built.</summary>
    private Dictionary<string, LoggingState> Build(string states, Action<Dictionary<string, LoggingState>>? wire = null)
    {
        var byName = new Dictionary<string, LoggingState>();
        w.Host.Scenes.Add("Machine", (h, _) =>
        {
            machine = h.CreateObject("Machine").AddComponent<StateMachine>();
            foreach (char c in states)
            {
                var s = h.CreateObject(c.ToString(), machine.SceneObject).AddComponent<LoggingState>();
                s.log = log;
                byName[c.ToString()] = s;
            }
            wire?.Invoke(byName);
        });
        // Runs the callback above before it returns, which is what fills both the machine field
        // and the dictionary.
        w.Host.LoadScene("Machine");
        return byName;
    }

    private LoggingTransition Connect(State from, State to, SceneObject? on = null)
    {
        // By default the transition gets a child object of its own under the source state, named
        // like "A to B", and that name appears in the execute entry. Passing an object puts it
        // there instead, and the entry then carries that object's name.
        var t = (on ?? w.Host.CreateObject($"{from.Name} to {to.Name}", from.SceneObject)).AddComponent<LoggingTransition>();
        t.targetState = to;
        t.log = log;
        return t;
    }

    [Fact]
    public void A_change_leaves_then_runs_the_transition_then_enters_and_current_state_follows()
    {
        var s = Build("AB", s => Connect(s["A"], s["B"]));
        // Runs after the state's own logging listener, which was added at creation, so its entry
        // follows "exit A".
        s["A"].onExit.AddListener(() => log.Add("current while A exits: " + machine.CurrentState!.Name));
        s["B"].onEnter.AddListener(() => log.Add("current while B enters: " + machine.CurrentState!.Name));
        Assert.Null(machine.CurrentState);
        // The machine has already switched its states off, before any of them is entered.
        Assert.False(s["A"].Enabled);

        Assert.True(machine.ChangeState(s["A"])); // the first entry needs no transition
        Assert.True(machine.ChangeState(s["B"]));

        Assert.Equal(["enter A", "exit A", "current while A exits: A", "execute A to B", "enter B", "current while B enters: B"], log);
        Assert.Same(s["B"], machine.CurrentState);
        Assert.False(s["A"].Enabled);
        Assert.True(s["B"].Enabled);
    }

    [Fact]
    public void Changes_without_a_transition_or_to_nothing_are_refused_and_change_nothing()
    {
        var s = Build("ABC", s => Connect(s["A"], s["B"]));
        Assert.False(machine.ChangeState(null)); // not even as the first entry
        Assert.Null(machine.CurrentState);
        machine.ChangeState(s["A"]);
        // Drops "enter A", so the empty log below proves that the refused changes ran no exit,
        // transition or entry.
        log.Clear();

        Assert.False(machine.ChangeState(s["C"]));
        Assert.False(machine.ChangeState(null));
        Assert.False(machine.ChangeState(s["A"])); // no transition to itself

        Assert.Empty(log);
        Assert.Same(s["A"], machine.CurrentState);
        Assert.True(s["A"].Enabled);
        Assert.False(s["C"].Enabled);
    }

    [Fact]
    public void The_first_of_two_transitions_to_a_target_in_hierarchy_order_is_taken_and_self_transitions_reenter()
    {
        var s = Build("AB", s =>
        {
            // Made first but renamed, so the log tells the two apart: "execute A" below means that
            // the position in the hierarchy decided, not the order of creation.
            Connect(s["A"], s["B"], w.Host.CreateObject("child", s["A"].SceneObject)).SceneObject.Name = "later";
            Connect(s["A"], s["B"], s["A"].SceneObject); // on the state's own object: comes first
            Connect(s["B"], s["B"]);
        });
        machine.ChangeState(s["A"]);
        log.Clear();

        machine.ChangeState(s["B"]);
        machine.ChangeState(s["B"]);

        Assert.Equal(["exit A", "execute A", "enter B", "exit B", "execute B to B", "enter B"], log);
        Assert.True(s["B"].Enabled);
    }

    [Fact]
    public void The_start_state_is_entered_before_the_first_frame_and_without_one_nothing_is()
    {
        var s = Build("AB", s => machine.startState = s["B"]);
        // Loading the scene does not enter the start state; running the first frame does.
        Assert.Null(machine.CurrentState);
        w.Frame();
        Assert.Same(s["B"], machine.CurrentState);
        Assert.Equal(["enter B"], log);

        // A separate world with its own host, so the machine without a start state shares nothing
        // with the one above.
        using var other = new TestWorld();
        other.Host.Scenes.Add("Idle", (h, _) =>
        {
            var m = h.CreateObject("Machine").AddComponent<StateMachine>();
            h.CreateObject("A", m.SceneObject).AddComponent<State>();
            h.CreateObject("B", m.SceneObject).AddComponent<State>();
        });
        other.Host.LoadScene("Idle");
        other.Frame(3);
        var idle = other.Host.ActiveScene.RootObjects[0].GetComponent<StateMachine>()!;
        Assert.Null(idle.CurrentState);
        Assert.Equal(2, idle.AllStates.Count);
        Assert.All(idle.AllStates, st => Assert.False(st.Enabled));
    }

    [Fact]
    public void A_listener_that_changes_state_starts_a_nested_change_and_the_outer_one_finishes_after_it()
    {
        var s = Build("ABC", s =>
        {
            Connect(s["A"], s["B"]);
            Connect(s["B"], s["C"]);
        });
        machine.ChangeState(s["A"]);
        // The text is put together only after the inner ChangeState returns, so this entry comes
        // last, after the whole change from B to C.
        s["B"].onEnter.AddListener(() => log.Add("nested change: " + machine.ChangeState(s["C"])));
        log.Clear();

        // The outer call still returns true, although by then the machine has moved on from B to
        // C.
        Assert.True(machine.ChangeState(s["B"]));

        Assert.Equal(["exit A", "execute A to B", "enter B", "exit B", "execute B to C", "enter C", "nested change: True"], log);
        Assert.Same(s["C"], machine.CurrentState);
        Assert.False(s["B"].Enabled);
        Assert.True(s["C"].Enabled);
    }

    [Fact]
    public void A_state_outside_the_machine_can_be_entered_first_but_is_not_one_of_its_states()
    {
        LoggingState? outside = null;
        var s = Build("A", s =>
        {
            // Created as a root object, not below the machine, which is what keeps it out of
            // AllStates.
            outside = w.Host.CreateObject("Outside").AddComponent<LoggingState>();
            outside.log = log;
        });
        Assert.True(outside!.Enabled); // the machine switches off only its own states
        Assert.DoesNotContain(outside, machine.AllStates);
        // Accepted because nothing is current yet, so no transition to it is needed.
        Assert.True(machine.ChangeState(outside));
        Assert.Same(outside, machine.CurrentState);
    }
}
