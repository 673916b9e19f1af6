using System.Runtime.CompilerServices;

namespace PeepRush.App.Drawing;

/// <summary>
/// Text as it is drawn: at most <see cref="MaxCharacters"/> characters, so a huge text in the data costs a frame
/// what a long label does. The cut copy is made once per text, not once per frame.
/// </summary>
internal static class DrawnText
{
    public const int MaxCharacters = 2000;

    private static readonly ConditionalWeakTable<string, string> cut = new();

    public static string Capped(string text) =>
        text.Length <= MaxCharacters ? text : cut.GetValue(text, static t => t[..MaxCharacters] + "...");
}
