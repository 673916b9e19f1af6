using Tallowind.Platform;
using Tallowind.Platform.Physics;

/// <summary>
/// The danger area under a falling object: a trigger volume that, while armed, keeps the peeps inside it,
/// so that the landing crushes exactly those. Its object, which shows the area, is active only while armed.
/// </summary>
public sealed class FallingObjectHitBox : SceneComponent, ITriggerHandler
{
    [NotCopied] private readonly List<Collider> peepInCollision = new();
    [NotCopied] private bool isActive;

    /// <summary>Whether a landing weight of one host is taking its peeps out of the crowd.</summary>
    private sealed class Crushing
    {
        public bool now;
    }

    /// <summary>True while a landing weight of the running host takes its peeps out of the crowd, so that a crowd emptied then is known to be crushed.</summary>
    public static bool IsCrushing => Host.Running("FallingObjectHitBox.IsCrushing").Services.Get<Crushing>().now;

    public bool IsActive => isActive;

    /// <summary>The peep colliders inside the area, in order of entry.</summary>
    public IReadOnlyList<Collider> PeepInCollision => peepInCollision;

    public void SetActive(bool active)
    {
        SceneObject.SetActive(active);
        isActive = active;
    }

    /// <summary>Removes every peep now inside the area from the crowd, then re-arranges the crowd once.</summary>
    public void DestroyAllPeep()
    {
        Crushing crushing = Host.Services.Get<Crushing>();
        crushing.now = true;
        try
        {
            RemovePeepsInside();
        }
        finally
        {
            crushing.now = false;
        }
        CrowdPeep.RemovalUpdate();
        peepInCollision.Clear();
    }

    private void RemovePeepsInside()
    {
        for (int i = 0; i < peepInCollision.Count; i++)
        {
            Collider collider = peepInCollision[i];
            // Something else may have removed the peep while it stood here.
            if (collider.IsDestroyRequested) continue;
            CrowdPeep? peep = collider.GetComponentInParent<CrowdPeep>();
            if (peep is not null && !peep.IsDestroyRequested) peep.RemovePeep(true, true);
        }
    }

    protected override void OnBeforeFirstFrame() => SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        if (isActive && other.SceneObject.CompareTag(PeepCollider.PEEP_TAG)) peepInCollision.Add(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (isActive && other.SceneObject.CompareTag(PeepCollider.PEEP_TAG)) peepInCollision.Remove(other);
    }
}
