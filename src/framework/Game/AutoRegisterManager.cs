using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>A scene manager that keeps the set of elements that registered themselves with it (see <see cref="Registerable{E, M}"/>).</summary>
public abstract class AutoRegisterManager<T> : Manager where T : SceneComponent
{
    // Run-time state: a copy of the manager starts with an empty set of its own.
    [NotCopied] protected readonly HashSet<T> registeredElements = new();

    public IReadOnlyCollection<T> RegisteredElements => registeredElements;

    /// <summary>Adds the element; adding one that is already there changes nothing.</summary>
    public virtual void RegisterElement(T element) => registeredElements.Add(element);

    /// <summary>Removes the element; removing one that is absent changes nothing.</summary>
    public virtual void UnregisterElement(T element) => registeredElements.Remove(element);
}
