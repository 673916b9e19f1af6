using System.Globalization;
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.App.Replays;

/// <summary>Every living peep's position, one "x y z" line each in the crowd's order, written exactly (floats round-trip): runs compare with it.</summary>
internal static class PeepPositions
{
    public static void Write(string path)
    {
        using var file = new StreamWriter(path);
        foreach (CrowdPeep peep in CrowdPeep.CrowdPeeps)
        {
            if (!peep.Exists()) continue;
            Vector3 p = peep.Transform.Position;
            file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R}"));
        }
    }
}
