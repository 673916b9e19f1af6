using System.Globalization;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// The settings panel: sound effects and music, each on or off with its volume, the frame overlay, and the
/// steering's sensitivity. Each button changes the player's settings at once, which saves them; the texts
/// show the settings in force.
/// </summary>
public sealed class SettingsMenu : SceneComponent
{
    public const float VOLUME_STEP = 0.1f;
    public const float STEERING_STEP = 0.25f;

    /// <summary>The panel; hidden on creation.</summary>
    public SceneObject? panel;
    public UIText? soundText;
    public UIText? musicText;
    public UIText? overlayText;
    public UIText? steeringText;

    public bool IsOpen => panel.Exists() && panel.ActiveSelf;

    protected override void OnCreate() => panel?.SetActive(false);

    [Bindable]
    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
    }

    [Bindable]
    public void Close() => panel?.SetActive(false);

    [Bindable] public void ToggleSound() => Change(s => s.soundOn = !s.soundOn);
    [Bindable] public void SoundLouder() => Change(s => s.soundVolume = Step(s.soundVolume, VOLUME_STEP));
    [Bindable] public void SoundSofter() => Change(s => s.soundVolume = Step(s.soundVolume, -VOLUME_STEP));
    [Bindable] public void ToggleMusic() => Change(s => s.musicOn = !s.musicOn);
    [Bindable] public void MusicLouder() => Change(s => s.musicVolume = Step(s.musicVolume, VOLUME_STEP));
    [Bindable] public void MusicSofter() => Change(s => s.musicVolume = Step(s.musicVolume, -VOLUME_STEP));
    [Bindable] public void ToggleOverlay() => Change(s => s.showOverlay = !s.showOverlay);
    [Bindable] public void SteerMore() => Change(s => s.steeringSensitivity = Step(s.steeringSensitivity, STEERING_STEP));
    [Bindable] public void SteerLess() => Change(s => s.steeringSensitivity = Step(s.steeringSensitivity, -STEERING_STEP));

    /// <summary>Shows the settings in force.</summary>
    public void Refresh()
    {
        PlayerSettings s = PlayerProfile.Current.Settings;
        if (soundText is not null) soundText.Text = $"Sound {OnOff(s.soundOn)}  {Percent(s.soundVolume)}";
        if (musicText is not null) musicText.Text = $"Music {OnOff(s.musicOn)}  {Percent(s.musicVolume)}";
        if (overlayText is not null) overlayText.Text = $"Frame figures {OnOff(s.showOverlay)}";
        if (steeringText is not null) steeringText.Text = "Steering " + s.steeringSensitivity.ToString("0.##", CultureInfo.InvariantCulture) + "x";
    }

    private void Change(Action<PlayerSettings> edit)
    {
        PlayerSettings next = PlayerProfile.Current.Settings.Clone();
        edit(next);
        PlayerProfile.Current.ChangeSettings(next);
        Refresh();
    }

    // Rounded to the step, so that ten presses up and ten down come back to where they began.
    private static float Step(float value, float step) => MathF.Round((value + step) / MathF.Abs(step)) * MathF.Abs(step);

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
