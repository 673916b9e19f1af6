using Tallowind.Platform;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Rendering;

/// <summary>
/// One gate of a bonus wall: shows its bonus in its colour and raises <see cref="OnTrigger"/> when a peep
/// touches it. Taking it removes this component and leaves the gate's visuals in place.
/// </summary>
public sealed class BonusTrigger : SceneComponent
{
    public MeshRenderer? rend;
    public TextMesh3D? text;
    public ParticleEffect? vfx;

    [NotCopied] private BonusData bonusData;

    public BonusData BonusData => bonusData;

    public event Action<BonusTrigger>? OnTrigger;

    /// <summary>Gives the gate its bonus: the burst in the bonus colour, the panel in its colour with the panel's own alpha, the label.</summary>
    public void Setup(BonusData bonus)
    {
        bonusData = bonus;
        if (vfx.Exists()) vfx.StartColor = bonus.color;
        if (rend.Exists())
        {
            float alpha = rend.Color.A;
            bonusData.color = bonus.color.WithAlpha(alpha);
            rend.Color = bonusData.color;
        }
        if (text.Exists()) text.Text = bonusData.Name;
    }

    /// <summary>A peep touched the gate; bound in the scene data to the gate's peep detector.</summary>
    [Bindable]
    public void OnCollision()
    {
        if (vfx.Exists()) vfx.Play();
        OnTrigger?.Invoke(this);
        // Gone at the end of the frame: peeps touching the gate in the same frame still come here.
        Destroy();
    }

    /// <summary>Removes the whole gate.</summary>
    public void Disable() => SceneObject.Destroy();
}
