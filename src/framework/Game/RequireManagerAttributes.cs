namespace Tallowind.Framework;

/// <summary>
/// States, for scene authoring, which scene managers (looked up in the game flow manager) a class needs.
/// Nothing reads it while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequireManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null) : Attribute
{
    public Type? requiredManagerType1 = requiredManagerType1;
    public Type? requiredManagerType2 = requiredManagerType2;
    public Type? requiredManagerType3 = requiredManagerType3;
    public Type? requiredManagerType4 = requiredManagerType4;
    public Type? requiredManagerType5 = requiredManagerType5;
}

/// <summary>
/// States, for scene authoring, which persistent managers (looked up in the game instance) a class needs.
/// Nothing reads it while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequirePersistentManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null) : Attribute
{
    public Type? requiredManagerType1 = requiredManagerType1;
    public Type? requiredManagerType2 = requiredManagerType2;
    public Type? requiredManagerType3 = requiredManagerType3;
    public Type? requiredManagerType4 = requiredManagerType4;
    public Type? requiredManagerType5 = requiredManagerType5;
}
