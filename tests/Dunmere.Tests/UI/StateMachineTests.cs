/*
 * These tests drive a FiniteStateMachine inside a headless run. Add hangs states under the
 * machine, StartState is set, and one run.Step() makes the machine register its states, initialise
 * them and enter the start state. Recorder and Other write into one shared list, so the order of
 * calls across different states can be compared as a single sequence. States and event handlers
 * must be in place before that step.
 */
using Stage;

namespace DunmereTests.UI;

public sealed class StateMachineTests
{
    sealed class Recorder : State
    {
        public List<string> Calls { get; } = [];

        public override void Init()
        {
            Calls.Add("init");
            base.Init();
        }

        public override void Enter(State? oldState)
        {
            // The start state is entered with no old state, which is logged as "none".
            Calls.Add("enter from " + (oldState?.Name ?? "none"));
            base.Enter(oldState);
        }

        public override void Leave(State? newState)
        {
            Calls.Add("leave to " + newState?.Name);
            base.Leave(newState);
        }
    }

    sealed class Other : State
    {
        /// <summary>
        /// Null until a test hands over the Recorder's list; a state without it is entered without
        /// leaving a trace.
        /// </summary>
        public List<string>? Calls { get; set; }

        public override void Enter(State? oldState)
        {
            Calls?.Add("other enter");
            base.Enter(oldState);
        }
    }

    static T Add<T>(FiniteStateMachine fsm, string name)
        where T : State, new()
    {
        // The state goes under the machine's transform, while its view gets an object without a
        // parent; the two are then linked in both directions.
        T state = new SceneObject(name, fsm.Transform).AddComponent<T>();
        GUIView view = new SceneObject(name + " view").AddComponent<GUIView>();
        state.View = view;
        view.State = state;
        return state;
    }

    [Fact]
    public void Switching_leaves_the_old_state_before_entering_the_new_and_refuses_unknown_names_and_the_current_one()
    {
        using var run = new Core.HeadlessRun();
        FiniteStateMachine fsm = new SceneObject("fsm").AddComponent<FiniteStateMachine>();
        Recorder first = Add<Recorder>(fsm, "first");
        Other other = Add<Other>(fsm, "other");
        // States are keyed by their type, so a second Other cannot be registered: the first one
        // wins, and this one gets no Fsm and has its view's object switched off.
        Other duplicate = Add<Other>(fsm, "duplicate");
        other.Calls = first.Calls;
        fsm.StartState = first;
        int fired = 0;
        fsm.StatesInitializedEvent += () => fired++;
        run.Step();

        Assert.True(fsm.AreStatesInitialized);
        Assert.Equal(1, fired);
        Assert.Same(other, fsm.GetState<Other>());
        Assert.Null(duplicate.Fsm);
        Assert.False(duplicate.View!.SceneObject.ActiveSelf);
        Assert.False(other.Enabled);

        Assert.Same(other, fsm.SwitchState<Other>());
        Assert.Equal(["init", "enter from none", "leave to other", "other enter"], first.Calls);
        Assert.True(other.Enabled);
        Assert.False(first.Enabled);
        Assert.False(first.View!.IsOpen);
        Assert.True(other.View!.IsOpen);

        // Here the name is that of the state's type, not of its scene object, which is "other".
        fsm.SwitchState("Other");
        fsm.SwitchState("Nowhere");
        // The cast picks the State overload; a bare null would fit the string overload as well.
        fsm.SwitchState((State?)null);
        fsm.SwitchState(string.Empty);
        Assert.Same(other, fsm.CurrentState);
        // Entering Other again would have added a fifth entry.
        Assert.Equal(4, first.Calls.Count);
        Assert.Contains("FSM is already in state Other and cannot switch.", run.Log.Of(LogType.Log));
        Assert.Equal(["Requested state Nowhere does not exist.", "Cannot switch to a null state.", "FiniteStateMachine.SwitchState() new state name not valid"], run.Log.Of(LogType.Error));
    }

    [Fact]
    public void Each_switch_is_announced_after_the_old_state_left_and_before_the_new_one_enters_and_only_when_it_happens()
    {
        using var run = new Core.HeadlessRun();
        FiniteStateMachine fsm = new SceneObject("fsm").AddComponent<FiniteStateMachine>();
        Recorder first = Add<Recorder>(fsm, "first");
        Other other = Add<Other>(fsm, "other");
        other.Calls = first.Calls;
        fsm.StartState = first;
        // Writing into the same list shows where the event falls between Leave and Enter.
        fsm.StateSwitching += (left, entered) => first.Calls.Add("switching " + (left?.Name ?? "none") + " to " + entered.Name);
        run.Step();

        fsm.SwitchState(other);
        fsm.SwitchState<Other>();
        fsm.SwitchState("Nowhere");
        fsm.SwitchState(nameof(Recorder));

        // "init" appears once although Recorder is entered twice, and the two refused switches add
        // nothing.
        Assert.Equal(["init", "switching none to first", "enter from none", "leave to other", "switching first to other", "other enter",
            "switching other to first", "enter from other"], first.Calls);
        Assert.True(fsm.HasState<Other>());
        Assert.Same(first, fsm.States[typeof(Recorder)]);
    }

    [Fact]
    public void Without_a_start_state_nothing_is_registered()
    {
        using var run = new Core.HeadlessRun();
        FiniteStateMachine fsm = new SceneObject("fsm").AddComponent<FiniteStateMachine>();
        Add<Recorder>(fsm, "first");
        run.Step();
        Assert.Empty(fsm.States);
        Assert.False(fsm.AreStatesInitialized);
        Assert.Contains("Please enter the StartState in the inspector.", run.Log.Of(LogType.Error));
    }
}
