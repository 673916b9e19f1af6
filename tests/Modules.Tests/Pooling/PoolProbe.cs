using Tallowind.Platform;

namespace Tallowind.Modules.Tests;

/// <summary>
/// Writes what it sees of its object's pooling to the thread's log: enabling (with IsReleased), the two events,
/// and the two scene-bound events when they are bound to its methods. The log is class-wide because copies of a
/// template get copies of its fields, not the template's list.
/// </summary>
public class PoolProbe : SceneComponent
{
    [ThreadStatic] private static List<string>? log;

    public static List<string> Log => log ??= new List<string>();

    protected override void OnCreate()
    {
        Poolable poolable = GetComponent<Poolable>()!;
        poolable.onInstantiated += p => Log.Add($"{Name} handed out, released={p.IsReleased}");
        poolable.onReleased += p => Log.Add($"{Name} released, released={p.IsReleased}");
    }

    protected override void OnEnable() => Log.Add($"{Name} enabled, released={GetComponent<Poolable>()!.IsReleased}");

    [Bindable] public void HandedOutEvent() => Log.Add("scene event: handed out");
    [Bindable] public void ReleasedEvent() => Log.Add("scene event: released");
}
