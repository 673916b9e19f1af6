using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// A state of a <see cref="StateMachine"/>. Its component is switched on exactly while it is the current
/// state, so its per-frame steps run only then. Its exits are the <see cref="StateTransition"/>s on its
/// object and below it.
/// </summary>
public class State : SceneComponent
{
    public SceneEvent onEnter = new();
    public SceneEvent onExit = new();

    // Filled from the hierarchy on creation.
    [NotCopied] private readonly List<StateTransition> transitions = new();

    public IReadOnlyList<StateTransition> Transitions => transitions;

    protected override void OnCreate()
    {
        transitions.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: true, transitions);
    }

    /// <summary>The first transition, in hierarchy order, that leads to <paramref name="targetState"/>; null when none does.</summary>
    public StateTransition? GetTransitionTo(State? targetState)
    {
        for (int i = 0; i < transitions.Count; i++)
            if (transitions[i].TargetState == targetState) return transitions[i];
        return null;
    }

    /// <summary>Called by the machine on entry: switches the state on, then raises <see cref="onEnter"/>. Overrides call the base first.</summary>
    protected internal virtual void OnEnter()
    {
        Enabled = true;
        onEnter.Invoke();
    }

    /// <summary>Called by the machine on exit: switches the state off, then raises <see cref="onExit"/>. Overrides call the base first.</summary>
    protected internal virtual void OnExit()
    {
        Enabled = false;
        onExit.Invoke();
    }
}
