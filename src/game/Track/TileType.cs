using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

/// <summary>
/// A kind of tile the random track builder can place (turns, bonus tiles, damage tiles ...): its
/// templates, how many places it waits after being used, and whether to prefer the templates that
/// leave the most free room ahead. A name that begins with "!" disables the type. The record keeps its
/// cool-down across rebuilds of the track.
/// </summary>
public sealed class TileType
{
    /// <summary>The distance the free-room test counts when its ray hits nothing.</summary>
    public const float NO_HIT_DISTANCE = 100f;

    public string name = "Tile";
    public Tile[] tiles = [];
    public IntRange randomTilesNumBetween;
    public bool checkDistance;

    [NotCopied] private List<Tile>? possibleTiles;
    [NotCopied] private int tilesBeforeSpawn;

    /// <summary>How many more times the type will be passed over.</summary>
    public int TilesBeforeSpawn => tilesBeforeSpawn;

    public bool IsDisabled => name.Length > 0 && name[0] == '!';

    /// <summary>Ends the cool-down: the type may be used at the next question, as in a first build.</summary>
    public void ResetCoolDown() => tilesBeforeSpawn = 0;

    /// <summary>Lists the faults of this type, as the entry <paramref name="field"/> of a builder's list.</summary>
    public void Validate(string field, SettingsCheck check)
    {
        check.NotEmpty(tiles, $"{field}.{nameof(tiles)}");
        // A cool-down counts places to wait, so it cannot be negative; max is excluded, so it must pass min.
        check.AtLeast(randomTilesNumBetween.min, 0, $"{field}.{nameof(randomTilesNumBetween)}.{nameof(IntRange.min)}");
        check.AtLeast(randomTilesNumBetween.max, randomTilesNumBetween.min, $"{field}.{nameof(randomTilesNumBetween)}.{nameof(IntRange.max)}");
    }

    /// <summary>Whether the type may be used now; a type that is waiting counts down once per question.</summary>
    public bool TryToSpawn()
    {
        if (IsDisabled) return false;
        if (tilesBeforeSpawn <= 0) return true;
        tilesBeforeSpawn--;
        return false;
    }

    /// <summary>
    /// A template of this type for the place after <paramref name="currentTile"/>; starts the type's cool-down.
    /// The free-room test's rays hit the layers of <paramref name="rayCheckLayer"/>.
    /// </summary>
    public Tile GetRandomTile(Tile currentTile, LayerMask rayCheckLayer)
    {
        possibleTiles ??= new List<Tile>(tiles);
        tilesBeforeSpawn = randomTilesNumBetween.RandomBetween;
        List<Tile> candidates = new();
        if (checkDistance) ArrayTilesWithMaxDistance(possibleTiles, currentTile, rayCheckLayer, ref candidates);
        else candidates.AddRange(possibleTiles);
        int index = Math.Min((int)MathF.Floor(SharedRandom.Value * candidates.Count), candidates.Count - 1);
        return candidates[index];
    }

    /// <summary>
    /// The free-room test: every candidate whose end, placed on <paramref name="currentTile"/>'s end, looks
    /// farthest ahead before a ray meets what is already built (<see cref="NO_HIT_DISTANCE"/> when it meets nothing).
    /// </summary>
    private static void ArrayTilesWithMaxDistance(List<Tile> possibleTiles, Tile currentTile, LayerMask rayCheckLayer, ref List<Tile> maxDistanceTile)
    {
        maxDistanceTile = new List<Tile>();
        float best = 0f;
        PhysicsWorld physics = currentTile.Host.Physics;
        Transform currentEnd = currentTile.EndPos;
        Quaternion currentRotation = currentTile.Transform.Rotation;
        foreach (Tile candidate in possibleTiles)
        {
            Transform candidateEnd = candidate.EndPos;
            Vector3 d = Vector3.Transform(candidateEnd.Forward, currentRotation);
            Vector3 p = currentEnd.TransformPoint(candidateEnd.Position);
            Vector3 o = p - 2f * d + 5f * Vector3.UnitY;
            float distance = physics.Raycast(o, d, out RaycastHit hit, float.PositiveInfinity, rayCheckLayer) ? hit.Distance : NO_HIT_DISTANCE;
            if (distance < best) continue;
            if (distance > best)
            {
                maxDistanceTile.Clear();
                best = distance;
            }
            maxDistanceTile.Add(candidate);
        }
    }
}
