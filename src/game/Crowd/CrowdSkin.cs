using Tallowind.Platform;

/// <summary>
/// Dresses the crowd in the player's chosen skin: the peep template as the scene starts, so that every peep
/// copied from it wears the skin, and the whole crowd at once when another skin is chosen.
/// </summary>
public sealed class CrowdSkin : SceneComponent
{
    public CrowdSpawner? spawner;

    [NotCopied] private readonly Action<PeepSkin> onSkinChosen;
    [NotCopied] private PlayerProfile? profile;

    public CrowdSkin() => onSkinChosen = Wear;

    protected override void OnCreate()
    {
        profile = PlayerProfile.Current;
        profile.OnSkinChosen += onSkinChosen;
        Wear(profile.ChosenSkin);
    }

    protected override void OnDestroyed()
    {
        if (profile is not null) profile.OnSkinChosen -= onSkinChosen;
    }

    private void Wear(PeepSkin skin)
    {
        spawner?.peepPrefab?.GetComponent<PeepLook>()?.Wear(skin);
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        for (int i = 0; i < crowd.Count; i++)
            if (crowd[i].Exists()) crowd[i].GetComponent<PeepLook>()?.Wear(skin);
    }
}
