using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>A manager that lives across scenes: listed in the game instance and kept on its object or below it.</summary>
public abstract class PersistentManager : Manager
{
    /// <summary>The host has loaded <paramref name="scene"/>, whoever asked for it.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene, SceneLoadMode loadSceneMode) { }

    /// <summary>The game instance is about to load another scene.</summary>
    protected internal virtual void OnSceneExit() { }
}
