using System.Globalization;
using Tallowind.Platform;

/// <summary>One bonus of a gate: a number of peeps to add, or a factor to multiply the crowd by.</summary>
public struct BonusData
{
    public int value;
    public bool isMultiply;
    /// <summary>The colour of the gate and of its burst when it is taken.</summary>
    public Color color;

    public BonusData(int value, bool isMultiply, Color color)
    {
        this.value = value;
        this.isMultiply = isMultiply;
        this.color = color;
    }

    /// <summary>What the gate says: "x2" or "+15".</summary>
    public readonly string Name => (isMultiply ? "x" : "+") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of peeps this bonus adds to a crowd of <paramref name="currentPeepNumber"/>.</summary>
    public readonly int ApplyBonus(int currentPeepNumber) => isMultiply ? currentPeepNumber * (value - 1) : value;

    /// <summary>The largest factor a gate may multiply by; with the crowd's bound it keeps every product inside an int.</summary>
    public const int MAX_FACTOR = 100;

    /// <summary>Lists the faults of each bonus of <paramref name="table"/>, named <paramref name="field"/>[i].</summary>
    public static void Validate(BonusData[] table, string field, SettingsCheck check)
    {
        for (int i = 0; i < table.Length; i++)
        {
            BonusData b = table[i];
            // A gate adds peeps or multiplies them; one that takes peeps away is a damage panel's work.
            if (b.isMultiply) check.Within(b.value, 1, MAX_FACTOR, $"{field}[{i}].{nameof(value)}");
            else check.Within(b.value, 0, CrowdSpawner.MAX_CROWD, $"{field}[{i}].{nameof(value)}");
        }
    }
}
