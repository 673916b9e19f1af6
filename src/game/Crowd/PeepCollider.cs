using Tallowind.Platform;

/// <summary>
/// A detector of peeps, for obstacles and zones: each peep it catches may be removed from the crowd
/// and is handed to the listeners bound in the scene data.
/// </summary>
public abstract class PeepCollider : SceneComponent
{
    /// <summary>The tag every peep's object bears.</summary>
    public const string PEEP_TAG = "Peep";

    public bool removePeep;
    public bool damage = true;
    /// <summary>The listeners, bound in the scene data or added at run time, that get each peep caught.</summary>
#pragma warning disable IDE1006 // game events bound in the scene data are named On…, like the class-wide ones
    public PeepCollisionEvent OnCollision = new();
#pragma warning restore IDE1006

    /// <summary>Acts on the object of <paramref name="colTransform"/> if it is a peep; anything else is ignored.</summary>
    public void CheckCollision(Transform colTransform)
    {
        if (!colTransform.SceneObject.CompareTag(PEEP_TAG)) return;
        CrowdPeep? peep = colTransform.SceneObject.GetComponent<CrowdPeep>();
        if (peep is null) return;
        if (removePeep) peep.RemovePeep(damage, manualRemovalUpdate: false);
        // A removed peep is destroyed only at the end of the frame, so the listeners still get a live one.
        OnCollision.Invoke(peep);
    }
}
