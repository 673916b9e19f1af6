using Tallowind.Platform;

/// <summary>
/// The looks the shop sells, in the order it shows them. The first is every player's from the start; the
/// prices are set so that the first one bought comes after two or three levels (a level brings some
/// 200 to 1000 coins: a coin for each peep at the door, times the stair's step it reached), and each after it costs more.
/// </summary>
public static class PeepSkins
{
    private static readonly PeepSkin[] all =
    [
        new("blue", "Blue", Hex("#2166F2"), 0),
        new("red", "Red", Hex("#E0413A"), 1200),
        new("green", "Green", Hex("#2FB24C"), 2000),
        new("gold", "Gold", Hex("#F2B51D"), 3000),
        new("purple", "Purple", Hex("#8A4BE0"), 4500),
        new("pink", "Pink", Hex("#F06AB4"), 6500),
        new("white", "Snow", Hex("#E8EEF4"), 9000),
        new("black", "Shadow", Hex("#2A2D36"), 12000),
    ];

    public static IReadOnlyList<PeepSkin> All => all;

    /// <summary>The look every player owns and wears until they choose another.</summary>
    public static PeepSkin Default => all[0];

    /// <summary>The skin with that id, or null.</summary>
    public static PeepSkin? Find(string? id)
    {
        foreach (PeepSkin skin in all) if (skin.Id == id) return skin;
        return null;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out Color c) ? c : throw new ArgumentException($"'{text}' is not a colour.");
}
