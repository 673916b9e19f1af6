namespace PeepRush.App.Audio;

/// <summary>The game's short sounds, each made once at start-up (see <see cref="EffectRecipes"/>).</summary>
internal enum SoundEffect
{
    GateAdd,
    GateMultiply,
    PeepLost,
    PanelBroken,
    CratePushed,
    WeightLanded,
    Coin,
    Win,
    Lose,
    Footstep,
}
