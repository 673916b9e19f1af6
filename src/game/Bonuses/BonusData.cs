using System.Globalization;
using Tallowind.Platform;

/// <summary>
/// One bonus of a gate: a number of peeps to add (or, below 0, to take), a factor to multiply the crowd by, or
/// a divisor that divides it (rounded down). A taking gate removes exactly the peeps its bonus says.
/// </summary>
public struct BonusData
{
    public int value;
    public bool isMultiply;
    /// <summary>The crowd is divided by <see cref="value"/> instead: "÷2" halves it.</summary>
    public bool isDivide;
    /// <summary>The colour of the gate and of its burst when it is taken.</summary>
    public Color color;

    public BonusData(int value, bool isMultiply, Color color, bool isDivide = false)
    {
        this.value = value;
        this.isMultiply = isMultiply;
        this.color = color;
        this.isDivide = isDivide;
    }

    /// <summary>What the gate says: "x2", "÷2", "+15" or "-10".</summary>
    public readonly string Name
    {
        get
        {
            string number = Math.Abs(value).ToString(CultureInfo.InvariantCulture);
            if (isMultiply) return "x" + number;
            if (isDivide) return "÷" + number;
            return (value < 0 ? "-" : "+") + number;
        }
    }

    /// <summary>Whether the two are the same bonus (the colour aside): a wall offers no choice between them.</summary>
    public readonly bool SameBonus(BonusData other) => value == other.value && isMultiply == other.isMultiply && isDivide == other.isDivide;

    /// <summary>Whether the gate takes peeps rather than gives them.</summary>
    public readonly bool IsTaking => isDivide ? value > 1 : !isMultiply && value < 0 || isMultiply && value < 1;

    /// <summary>
    /// The change this bonus makes to a crowd of <paramref name="currentPeepNumber"/>: the peeps it adds, or,
    /// below 0, the peeps it takes, never more than the crowd has.
    /// </summary>
    public readonly int ApplyBonus(int currentPeepNumber)
    {
        int change;
        if (isMultiply) change = currentPeepNumber * (value - 1);
        else if (isDivide) change = value > 0 ? currentPeepNumber / value - currentPeepNumber : 0;
        else change = value;
        return Math.Max(change, -Math.Max(currentPeepNumber, 0));
    }

    /// <summary>The largest factor a gate may multiply or divide by; with the crowd's bound it keeps every product inside an int.</summary>
    public const int MAX_FACTOR = 100;

    /// <summary>Lists the faults of each bonus of <paramref name="table"/>, named <paramref name="field"/>[i].</summary>
    public static void Validate(BonusData[] table, string field, SettingsCheck check)
    {
        for (int i = 0; i < table.Length; i++)
        {
            BonusData b = table[i];
            // A gate multiplies or divides by 1 to MAX_FACTOR, or adds (or, below 0, takes) up to a whole crowd.
            if (b.isMultiply || b.isDivide) check.Within(b.value, 1, MAX_FACTOR, $"{field}[{i}].{nameof(value)}");
            else check.Within(b.value, -CrowdSpawner.MAX_CROWD, CrowdSpawner.MAX_CROWD, $"{field}[{i}].{nameof(value)}");
        }
    }
}
