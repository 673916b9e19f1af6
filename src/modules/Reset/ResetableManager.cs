using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>The scene's set of <see cref="Resetable"/>s, reset together on request.</summary>
public class ResetableManager : AutoRegisterManager<Resetable>
{
    /// <summary>
    /// Resets every registered element, in the set's order. A reset handler must not create or destroy a
    /// resetable at once: the set is walked live.
    /// </summary>
    [Bindable]
    public void ResetAll()
    {
        foreach (Resetable resetable in registeredElements) resetable.OnReset();
    }
}
