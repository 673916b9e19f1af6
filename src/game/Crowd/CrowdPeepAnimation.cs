using Tallowind.Platform;

/// <summary>The hook a peep offers for a removal animation; peeps leave without one for now.</summary>
public class CrowdPeepAnimation : SceneComponent
{
    public virtual void DeleteAnimation(bool isDamage) { }
}
