using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tallowind.Platform;

/// <summary>
/// What the host needs to know of a component class, worked out once per class: its priority,
/// which lifecycle steps it overrides (only those get listed for per-frame calls), and a compiled
/// constructor.
/// </summary>
internal sealed class ComponentType
{
    private static readonly ConcurrentDictionary<Type, ComponentType> cache = new();

    public readonly Type Type;
    public readonly int Priority;
    public readonly bool HasFrame, HasAfterFrame, HasPhysicsStep, ChecksSettings;
    /// <summary>Which of the creation and start-up steps the class overrides: the lifecycle calls only those.</summary>
    public readonly bool HasCreate, HasEnable, HasBeforeFirstFrame;
    /// <summary>What the class needs of its scene, read by the loader's checks.</summary>
    public readonly SceneRequirementAttribute[] SceneRequirements;
    private readonly Func<SceneComponent> factory;

    private ComponentType(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component class.");
        ConstructorInfo ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor.");
        Type = type;
        Priority = type.GetCustomAttribute<ExecutionPriorityAttribute>(inherit: true)?.Priority ?? 0;
        HasFrame = Overrides(type, "OnFrame");
        HasAfterFrame = Overrides(type, "OnAfterFrame");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        ChecksSettings = Overrides(type, "Validate", typeof(SettingsCheck));
        HasCreate = Overrides(type, "OnCreate");
        HasEnable = Overrides(type, "OnEnable");
        HasBeforeFirstFrame = Overrides(type, "OnBeforeFirstFrame");
        SceneRequirements = type.GetCustomAttributes<SceneRequirementAttribute>(inherit: true).ToArray();
        factory = Expression.Lambda<Func<SceneComponent>>(Expression.New(ctor)).Compile();
    }

    /// <summary>
    /// Whether a component of the class waits in the before-first-frame queue: for its start-up step, or to be listed
    /// for its per-frame steps then. One with neither (a collider, a renderer) starts as it is enabled.
    /// </summary>
    public bool WaitsForFirstFrame => HasBeforeFirstFrame || HasFrame || HasAfterFrame || HasPhysicsStep;

    public static ComponentType Of(Type type) => cache.GetOrAdd(type, static t => new ComponentType(t));

    private Action<SceneComponent, SceneComponent, CopyContext>? copyFields;

    /// <summary>The compiled copier of this class's fields.</summary>
    public Action<SceneComponent, SceneComponent, CopyContext> CopyFields => copyFields ??= FieldCopier.For(Type);

    public SceneComponent Create()
    {
        SceneComponent c = factory();
        c.meta = this;
        return c;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(SceneComponent) && m.DeclaringType != typeof(SceneComponent);
    }
}
