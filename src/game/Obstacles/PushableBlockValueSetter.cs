using System.Globalization;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>
/// Sizes a pushable block while the track is built: the peeps it needs are drawn from the crowd range before
/// it, and its text counts down the peeps still missing as it is pushed.
/// </summary>
public sealed class PushableBlockValueSetter : TileModifyPeepNumber
{
    /// <summary>The largest share of the range's spread added to its worst case.</summary>
    public float maxPercent = 0.7f;
    /// <summary>The most by which the requirement may exceed the worst case.</summary>
    public int maxRange = 20;
    public TextMesh3D? valueText;
    public PushableBlock? pushableBlock;

    [NotCopied] private bool subscribed;
    [NotCopied] private int shownValue = int.MinValue;

    /// <summary>Returns the range after the block: only a crowd of at least the requirement gets past it.</summary>
    public override IntRange ModifyPeepNumber(IntRange peepNumber)
    {
        int low = peepNumber.min, high = peepNumber.max;
        float r = SharedRandom.Value;
        int required = (int)MathF.Floor(low + r * (high - low) * maxPercent);
        if (required > high) required = high;
        if (required > low + maxRange) required = low + maxRange;
        SetValue(required);
        return new IntRange(required, high);
    }

    protected override void OnDestroyed()
    {
        if (subscribed && pushableBlock is not null) pushableBlock.OnPushProgress -= PushableBlock_OnPushProgress;
    }

    private void SetValue(int value)
    {
        PushableBlock block = pushableBlock ?? throw new InvalidOperationException($"'{DisplayName}' sizes a pushable block, but none is set.");
        block.peepRequired = value;
        UpdateText(value);
        if (subscribed) return;
        block.OnPushProgress += PushableBlock_OnPushProgress;
        subscribed = true;
    }

    private void UpdateText(int value)
    {
        // The push reports every frame; the text is rewritten only when the number changes.
        if (value == shownValue || !valueText.Exists()) return;
        shownValue = value;
        valueText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void PushableBlock_OnPushProgress(float progress)
    {
        PushableBlock block = pushableBlock!;
        float missing = MathF.Ceiling((1f - progress) * block.peepRequired);
        UpdateText(missing > 0f ? (int)missing : 0);
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.Within(maxPercent, 0f, 1f, nameof(maxPercent));
        check.AtLeast(maxRange, 0, nameof(maxRange));
        check.Set(pushableBlock, nameof(pushableBlock));
    }
}
