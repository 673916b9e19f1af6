using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>An allowed exit of the state it sits on (or below): a change to <see cref="TargetState"/>.</summary>
public class StateTransition : SceneComponent
{
    public State? targetState;

    public State? TargetState => targetState;

    /// <summary>Runs during a change along this transition, after the old state was left and before the new one is entered.</summary>
    public virtual void Execute() { }
}
