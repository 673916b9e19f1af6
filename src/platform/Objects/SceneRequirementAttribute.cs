namespace Tallowind.Platform;

/// <summary>
/// Something a component class needs of the scene it is placed in, beyond its own settings. The loader reads it
/// on every component a scene builds, and on those of the templates the scene uses or refers to, so that
/// <c>validate</c> and play refuse a scene that lacks it before anything runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public abstract class SceneRequirementAttribute : Attribute
{
    /// <summary>What <paramref name="component"/> lacks in <paramref name="scene"/>, as "expected …, found …"; null when nothing.</summary>
    public abstract string? Unmet(SceneComponent component, CheckedScene scene);
}
