using System.Globalization;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>
/// The end-of-level bonus: past the door zone's mouth the crowd that is left climbs a stair of multiplier
/// steps, each step taking <see cref="peepsPerStep"/> peeps, and the coins the crowd brings in are multiplied
/// by the last step it paid for (x1 below the first). Every peep that arrives is credited at once, so the
/// level's coins are final when its last peep is in, and each step lights up as it is reached.
/// </summary>
public sealed class StairBonus : SceneComponent
{
    /// <summary>The steps' multipliers, from the lowest step to the highest.</summary>
    public float[] multipliers = [1.2f, 1.5f, 2f, 2.5f, 3f, 4f, 5f];
    public int peepsPerStep = 5;
    /// <summary>Each step's block, one per multiplier: lit in <see cref="reachedColor"/> once reached.</summary>
    public MeshRenderer[] stepRenderers = [];
    public Color reachedColor = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>Shows the multiplier of the step reached ("x2.5"); hidden until the first step.</summary>
    public TextMesh3D? reachedText;

    [NotCopied] private int arrivals;
    [NotCopied] private int credited;
    [NotCopied] private int shownStep;

    /// <summary>The peeps that have reached the stair.</summary>
    public int Arrivals => arrivals;

    /// <summary>How many steps the peeps so far have paid for: 0 below the first.</summary>
    public int StepReached => StepFor(arrivals, peepsPerStep, multipliers.Length);

    /// <summary>The factor of the step reached; 1 below the first.</summary>
    public float Multiplier => MultiplierAt(StepReached);

    /// <summary>The steps <paramref name="peeps"/> pay for, <paramref name="perStep"/> each, at most <paramref name="steps"/>.</summary>
    public static int StepFor(int peeps, int perStep, int steps) =>
        perStep <= 0 ? steps : Math.Clamp(peeps / perStep, 0, steps);

    /// <summary>The coins <paramref name="peeps"/> bring in on a stair that multiplies them by <paramref name="multiplier"/>, rounded to the nearest.</summary>
    public static int Coins(int peeps, float multiplier) => (int)MathF.Round(peeps * multiplier, MidpointRounding.AwayFromZero);

    protected override void OnBeforeFirstFrame()
    {
        if (reachedText.Exists()) reachedText.Visible = false;
    }

    /// <summary>A peep reached the stair; bound in the scene data to the door zone's peep detector.</summary>
    [Bindable]
    public void PeepArrived(CrowdPeep peep)
    {
        arrivals++;
        int coins = Coins(arrivals, Multiplier);
        ScoreManager? score = GameInstance.GetManager<ScoreManager>();
        if (score is not null && coins != credited) score.AddScore(coins - credited);
        credited = coins;
        ShowStep(StepReached);
    }

    private float MultiplierAt(int step) => step <= 0 ? 1f : multipliers[step - 1];

    private void ShowStep(int step)
    {
        if (step == shownStep) return;
        for (int i = shownStep; i < step && i < stepRenderers.Length; i++)
            if (stepRenderers[i].Exists()) stepRenderers[i].Color = reachedColor;
        shownStep = step;
        if (!reachedText.Exists()) return;
        reachedText.Visible = true;
        reachedText.Text = "x" + MultiplierAt(step).ToString("0.#", CultureInfo.InvariantCulture);
    }

    protected override void Validate(SettingsCheck check)
    {
        check.AtLeast(peepsPerStep, 1, nameof(peepsPerStep));
        check.NoEmptyEntry(stepRenderers, nameof(stepRenderers));
    }
}
