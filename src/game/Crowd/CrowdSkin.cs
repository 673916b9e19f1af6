using Tallowind.Platform;

/// <summary>
/// Dresses the crowd in the player's chosen skin: the peep template as the scene starts, so that every peep
/// copied from it wears the skin, and the whole crowd at once when another skin is chosen. The look every
/// player starts with is the peep template's own, so a new look for the peeps is still a change of the template alone.
/// </summary>
public sealed class CrowdSkin : SceneComponent
{
    public CrowdSpawner? spawner;

    [NotCopied] private readonly Action<PeepSkin> onSkinChosen;
    [NotCopied] private PlayerProfile? profile;
    [NotCopied] private PeepLook.Colors? templateColors;

    public CrowdSkin() => onSkinChosen = Wear;

    protected override void OnCreate()
    {
        templateColors = spawner?.peepPrefab?.GetComponent<PeepLook>()?.Own;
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
        PeepLook.Colors colors = skin == PeepSkins.Default && templateColors is PeepLook.Colors own
            ? own
            : new PeepLook.Colors(skin.Body, skin.Head, skin.Arms, skin.Arms);
        spawner?.peepPrefab?.GetComponent<PeepLook>()?.Wear(colors);
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        for (int i = 0; i < crowd.Count; i++)
            if (crowd[i].Exists()) crowd[i].GetComponent<PeepLook>()?.Wear(colors);
    }
}
