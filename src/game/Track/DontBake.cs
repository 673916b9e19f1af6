using Tallowind.Platform;

/// <summary>The objects that must not count as walkable: hidden while the walkable surface is baked.</summary>
public sealed class DontBake : SceneComponent
{
    public SceneObject[] dontBake = [];

    public void DontBakeActivation(bool value)
    {
        for (int i = 0; i < dontBake.Length; i++)
            if (dontBake[i] is not null) dontBake[i].SetActive(value);
    }
}
