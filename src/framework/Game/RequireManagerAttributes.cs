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
    public override string? Unmet(SceneComponent component, CheckedScene scene)
    {
        GameflowManager? flow = scene.Find<GameflowManager>();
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
    /// <summary>
    /// Each manager type must be among the persistent managers of the game instance live when the scene plays. The
    /// first game instance of a run is the one kept, and a run starts at the first scene of the scenes table, or at
    /// the one <c>--scene</c> names. So the scene's own game instance must list them, for a run that starts there;
    /// and in a run from the start scene that makes a game instance, the start scene's is the one live, and must list
    /// them too.
    /// </summary>
    public override string? Unmet(SceneComponent component, CheckedScene scene)
    {
        GameInstance? own = scene.Find<GameInstance>();
        if (Missing(own) is string lacking)
        {
            return own is null
                ? $"expected a game instance in the scene listing a {lacking} (a run started at this scene has only the persistent managers it makes), found none"
                : $"expected a {lacking} among the persistent managers of '{own.SceneObject.DisplayName}', found none";
        }
        if (scene.Start?.Find<GameInstance>() is GameInstance first && Missing(first) is string absent)
            return $"expected a {absent} among the persistent managers of '{first.SceneObject.DisplayName}' in the start scene '{scene.Start.Name}' "
                + "(its game instance is the one live when a run from the start reaches this scene), found none";
        return null;
    }

    private string? Missing(GameInstance? instance)
    {
        List<string>? missing = null;
        foreach (Type t in Types())
            if (instance is null || !Lists(instance, t)) (missing ??= new()).Add(t.Name);
        return missing is null ? null : string.Join(" and ", missing);
    }

    // As the game instance's lookup finds them: the exact type or one derived from it.
    private static bool Lists(GameInstance instance, Type type)
    {
        foreach (PersistentManager? m in instance.managers)
            if (m is not null && type.IsInstanceOfType(m)) return true;
        return false;
    }
}
