namespace Tallowind.Framework;

/// <summary>
/// The completion callbacks of an animation or a group: the parameterless ones run first, then those that
/// receive the owner. Removal takes the last occurrence; one that is not there changes nothing.
/// </summary>
internal sealed class CompletionCallbacks<TOwner>
{
    private readonly List<Action> plain = new();
    private readonly List<Action<TOwner>> withOwner = new();

    public void Set(Action callback) => Replace(plain, callback);

    public void Set(Action<TOwner> callback) => Replace(withOwner, callback);

    public void Add(Action callback) => Append(plain, callback);

    public void Add(Action<TOwner> callback) => Append(withOwner, callback);

    public void Remove(Action callback) => RemoveLast(plain, callback);

    public void Remove(Action<TOwner> callback) => RemoveLast(withOwner, callback);

    // A callback may add or remove callbacks of the same list; those added belong to the next completion.
    public void Run(TOwner owner)
    {
        int n = plain.Count;
        for (int i = 0; i < n && i < plain.Count; i++) plain[i]();
        n = withOwner.Count;
        for (int i = 0; i < n && i < withOwner.Count; i++) withOwner[i](owner);
    }

    private static void Replace<T>(List<T> list, T callback) where T : Delegate
    {
        list.Clear();
        Append(list, callback);
    }

    private static void Append<T>(List<T> list, T callback) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        list.Add(callback);
    }

    private static void RemoveLast<T>(List<T> list, T callback) where T : Delegate
    {
        int i = list.LastIndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
    }
}
