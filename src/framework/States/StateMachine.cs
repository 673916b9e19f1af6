using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// A state machine over the <see cref="State"/>s on its object and below it. The first entry may go to
/// any state; after that a change is allowed only along a transition of the current state.
/// </summary>
public class StateMachine : SceneComponent
{
    public State? startState;

    private State? currentState;
    [NotCopied] private readonly List<State> allStates = new();

    /// <summary>Null until the first entry; after it there is always a current state.</summary>
    public State? CurrentState => currentState;

    /// <summary>Every state below the machine, in hierarchy order (the list itself).</summary>
    public List<State> AllStates => allStates;

    protected override void OnCreate()
    {
        allStates.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: true, allStates);
        for (int i = 0; i < allStates.Count; i++)
            if (!ReferenceEquals(allStates[i], currentState)) allStates[i].Enabled = false;
    }

    protected override void OnBeforeFirstFrame()
    {
        // Whoever entered a state earlier (the game flow manager) takes the place of the start state.
        if (startState.Exists() && currentState is null) ChangeState(startState);
    }

    /// <summary>
    /// Leaves the current state (its exit, then the transition's <see cref="StateTransition.Execute"/>) and
    /// enters <paramref name="newState"/>. False, with nothing changed, when the current state has no
    /// transition to it, and for a null or destroyed state, which can never be entered.
    /// A listener that changes state again starts a nested change; the outer one then finishes its steps.
    /// </summary>
    public bool ChangeState(State? newState)
    {
        if (!newState.Exists()) return false;
        State? old = currentState;
        if (old is not null)
        {
            StateTransition? transition = old.GetTransitionTo(newState);
            if (transition is null) return false;
            old.OnExit();
            transition.Execute();
        }
        currentState = newState;
        newState.OnEnter();
        return true;
    }
}
