namespace Tallowind.Framework;

/// <summary>The callback lists of animations and groups: run over a count fixed at the start, removal of the last occurrence.</summary>
internal static class CompletionCallbacks
{
    // A callback may add or remove callbacks of the same list; those added belong to the next completion.
    public static void Run(List<Action> list)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++) list[i]();
    }

    public static void Run<T>(List<Action<T>> list, T argument)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++) list[i](argument);
    }

    public static void RemoveLast<T>(List<T> list, T callback) where T : Delegate
    {
        int i = list.LastIndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
    }
}
