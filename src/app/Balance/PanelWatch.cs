using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.App.Balance;

/// <summary>
/// Of the rows of damage panels the crowd ran into: how many, in how many it ran into more than one panel (a crowd
/// split between two), and the same for the rows it was aimed at one panel alone, its middle at least
/// <see cref="AimMargin"/> inside that panel's edges as it reached the row.
/// </summary>
internal readonly record struct PanelChoices(int Rows, int Split, int Aimed, int AimedSplit);

/// <summary>Watches one run's rows of damage panels, frame by frame, for <see cref="PanelChoices"/>.</summary>
internal sealed class PanelWatch
{
    /// <summary>How far inside a panel's edges the crowd's middle must be for the crowd to count as aimed at it.</summary>
    public const float AimMargin = 0.5f;
    // The peeps that count for the crowd's middle: from this far before the row to just past it.
    private const float CrowdBefore = 6f, CrowdPast = 1f;

    private readonly List<DamageTile> rows = new();
    private readonly Dictionary<DamageTile, bool> reached = new();

    /// <summary>Takes the rows of a freshly built track.</summary>
    public void Watch(Host host)
    {
        rows.Clear();
        reached.Clear();
        rows.AddRange(host.FindAll<DamageTile>());
    }

    /// <summary>After a frame: the rows the crowd has just reached, and whether it came aimed at one panel.</summary>
    public void Step()
    {
        foreach (DamageTile row in rows)
        {
            if (reached.ContainsKey(row) || !row.Exists() || Touched(row) == 0) continue;
            reached[row] = AimedAtOne(row);
        }
    }

    public PanelChoices Result()
    {
        int rowsReached = 0, split = 0, aimed = 0, aimedSplit = 0;
        foreach ((DamageTile row, bool aimedAtOne) in reached)
        {
            bool isSplit = Touched(row) > 1;
            rowsReached++;
            if (isSplit) split++;
            if (!aimedAtOne) continue;
            aimed++;
            if (isSplit) aimedSplit++;
        }
        return new PanelChoices(rowsReached, split, aimed, aimedSplit);
    }

    // A panel took peeps when it broke (and is gone) or its number went down.
    private static int Touched(DamageTile row)
    {
        int touched = 0;
        foreach (DamagePanel panel in row.damagePanels)
            if (!panel.Exists() || panel.DamageNumber < panel.StartNumber) touched++;
        return touched;
    }

    private static bool AimedAtOne(DamageTile row)
    {
        Transform at = row.Transform;
        Vector3 across = at.Right, ahead = at.Forward;
        float sum = 0f;
        int count = 0;
        foreach (CrowdPeep peep in CrowdPeep.CrowdPeeps)
        {
            Vector3 d = peep.Transform.Position - at.Position;
            float along = Vector3.Dot(d, ahead);
            if (along < -CrowdBefore || along > CrowdPast) continue;
            sum += Vector3.Dot(d, across);
            count++;
        }
        if (count == 0) return false;
        float middle = sum / count;
        foreach (DamagePanel panel in row.damagePanels)
        {
            if (!panel.Exists()) continue;
            float half = 0.5f * (panel.GetComponent<BoxCollider>()?.size.X ?? 0f);
            float centre = Vector3.Dot(panel.Transform.Position - at.Position, across);
            if (MathF.Abs(middle - centre) <= half - AimMargin) return true;
        }
        return false;
    }
}
