using System.Globalization;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>
/// Writes a number into a 3D text, sized and coloured by the number, and hides its own object while the
/// number is outside the bounds to show. Bound in the scene data to an <see cref="IntEvent"/>.
/// </summary>
public sealed class ValueShower : SceneComponent
{
    /// <summary>A composite format with one placeholder for the number.</summary>
    public string textFormat = "{0}";
    /// <summary>The font size, over number / <see cref="maxEvoNumber"/>.</summary>
    public Curve textSizeEvoNumber = Curve.Constant(1f);
    /// <summary>The text colour, over number / <see cref="maxEvoNumber"/>.</summary>
    public Gradient textColorEvoNumber = new();
    public float maxEvoNumber = 1000f;
    public TextMesh3D? text;
    public float minValueToShow = float.NegativeInfinity;
    public float maxValueToShow = float.PositiveInfinity;

    /// <summary>Numbers below this are written once per format and host, and then shown from what was written.</summary>
    private const int CACHED_NUMBERS = 1024;

    /// <summary>The numbers written so far, by format: a panel counts down through numbers that every other panel with the same format shows too.</summary>
    private sealed class Written
    {
        public readonly Dictionary<string, string[]> byFormat = new();
    }

    [Bindable]
    public void UpdateNumber(int newNumber)
    {
        float v = newNumber;
        bool shown = minValueToShow <= v && v <= maxValueToShow;
        SceneObject.SetActive(shown);
        if (!shown || text is null) return;
        text.Text = Format(newNumber);
        text.Color = textColorEvoNumber.Evaluate(v / maxEvoNumber);
        text.Size = MathF.Max(0f, textSizeEvoNumber.Evaluate(v / maxEvoNumber));
    }

    private string Format(int number)
    {
        if ((uint)number >= CACHED_NUMBERS) return string.Format(CultureInfo.InvariantCulture, textFormat, number);
        Dictionary<string, string[]> written = Host.Services.Get<Written>().byFormat;
        if (!written.TryGetValue(textFormat, out string[]? texts))
        {
            // All at once, when the first panel of this format counts: none while the crowd runs through panels.
            texts = new string[CACHED_NUMBERS];
            for (int n = 0; n < CACHED_NUMBERS; n++) texts[n] = string.Format(CultureInfo.InvariantCulture, textFormat, n);
            written[textFormat] = texts;
        }
        return texts[number];
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Format(textFormat, 1, nameof(textFormat));
        check.NotEmpty(textSizeEvoNumber, nameof(textSizeEvoNumber));
        check.Positive(maxEvoNumber, nameof(maxEvoNumber));
        if (!(minValueToShow <= maxValueToShow)) check.Fail(nameof(maxValueToShow), $"a number of {nameof(minValueToShow)} ({SettingRules.Show(minValueToShow)}) or more", SettingRules.Show(maxValueToShow));
    }
}
