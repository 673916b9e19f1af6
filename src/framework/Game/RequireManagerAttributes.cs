using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>Up to five manager types that a class needs. The loader's checks read them; nothing does while the game runs.</summary>
public abstract class RequiredManagersAttribute(
    Type? requiredManagerType1, Type? requiredManagerType2, Type? requiredManagerType3,
    Type? requiredManagerType4, Type? requiredManagerType5) : SceneRequirementAttribute
{
    public Type? requiredManagerType1 = requiredManagerType1;
    public Type? requiredManagerType2 = requiredManagerType2;
    public Type? requiredManagerType3 = requiredManagerType3;
    public Type? requiredManagerType4 = requiredManagerType4;
    public Type? requiredManagerType5 = requiredManagerType5;

    public IEnumerable<Type> Types()
    {
        foreach (Type? t in (Type?[])[requiredManagerType1, requiredManagerType2, requiredManagerType3, requiredManagerType4, requiredManagerType5])
            if (t is not null) yield return t;
    }
}

/// <summary>The scene managers (looked up in the game flow manager) a class needs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequireManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null)
    : RequiredManagersAttribute(requiredManagerType1, requiredManagerType2, requiredManagerType3, requiredManagerType4, requiredManagerType5)
{
    /// <summary>Each manager type must be among the managers of the scene's game flow manager.</summary>
    public override string? Unmet(SceneComponent component, IReadOnlyList<SceneObject> sceneRoots)
    {
        GameflowManager? flow = null;
        foreach (SceneObject root in sceneRoots)
            if ((flow = root.GetComponentInChildren<GameflowManager>(includeInactive: true)) is not null) break;
        List<string>? missing = null;
        foreach (Type t in Types())
            if (flow is null || flow.GetManager(t) is null) (missing ??= new()).Add(t.Name);
        if (missing is null) return null;
        string names = string.Join(" and ", missing);
        return flow is null
            ? $"expected a scene whose game flow manager lists a {names}, found a scene without a game flow manager"
            : $"expected a {names} among the managers of '{flow.SceneObject.DisplayName}', found none";
    }
}

/// <summary>The persistent managers (looked up in the game instance) a class needs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequirePersistentManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null)
    : RequiredManagersAttribute(requiredManagerType1, requiredManagerType2, requiredManagerType3, requiredManagerType4, requiredManagerType5)
{
    /// <summary>The game instance that holds persistent managers is made by whichever scene runs first, so one scene cannot tell.</summary>
    public override string? Unmet(SceneComponent component, IReadOnlyList<SceneObject> sceneRoots) => null;
}
