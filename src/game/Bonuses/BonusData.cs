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
}
