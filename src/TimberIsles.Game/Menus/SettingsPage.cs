using System.Globalization;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Menus;

/// <summary>
/// The settings page: the sound switch of the save (the mute), and the player's own settings
/// (volume, fullscreen, interface size, camera distance, the guide, the frame counter), which are
/// kept outside the save.
/// </summary>
public sealed class SettingsPage : Component
{
    public UiSlider? Volume;
    public UiText? VolumeText;
    public UiSlider? UiScale;
    public UiText? UiScaleText;
    public UiSlider? CameraDistance;
    public UiText? CameraDistanceText;
    public UiText? FullscreenText;
    public UiText? GuideText;
    public UiText? ShowFpsText;
    public UiImage? FullscreenFace;
    public UiImage? GuideFace;
    public UiImage? ShowFpsFace;

    /// <summary>Where the player's settings act inside the game: the effects volume and the interface size.</summary>
    public static void Apply(GameRuntime runtime, PlayerSettings s)
    {
        runtime.Audio.PlayerVolume = s.Volume / 100f;
        runtime.Ui.Scale = s.UiScale / 100f;
    }

    protected override void OnCreated()
    {
        if (Volume != null) Volume.Changed = v => Change(PlayerSettings.Current with { Volume = (int)MathF.Round(v) });
        if (CameraDistance != null) CameraDistance.Changed = v => Change(PlayerSettings.Current with { CameraDistance = (int)MathF.Round(v) });
        if (UiScale != null)
        {
            // The page resizes with the setting: only a settled value moves it, not every step of a drag.
            UiScale.Changed = v => Percent(UiScaleText, (int)MathF.Round(v));
            UiScale.Committed = v => Change(PlayerSettings.Current with { UiScale = (int)MathF.Round(v) });
        }
    }

    protected override void OnActivated() => Show(PlayerSettings.Current);

    public void ToggleFullscreen() => Change(PlayerSettings.Current with { Fullscreen = !PlayerSettings.Current.Fullscreen });
    public void ToggleGuide() => Change(PlayerSettings.Current with { Guide = !PlayerSettings.Current.Guide });
    public void ToggleShowFps() => Change(PlayerSettings.Current with { ShowFps = !PlayerSettings.Current.ShowFps });

    void Change(PlayerSettings s)
    {
        PlayerSettings.Change(s);
        Apply(Runtime, s);
        Show(s);
    }

    /// <summary>Puts every control at the value of <paramref name="s"/>.</summary>
    public void Show(PlayerSettings s)
    {
        if (Volume != null) Volume.Value = s.Volume;
        if (UiScale != null) UiScale.Value = s.UiScale;
        if (CameraDistance != null) CameraDistance.Value = s.CameraDistance;
        Percent(VolumeText, s.Volume);
        Percent(UiScaleText, s.UiScale);
        Percent(CameraDistanceText, s.CameraDistance);
        OnOff(FullscreenText, FullscreenFace, s.Fullscreen);
        OnOff(GuideText, GuideFace, s.Guide);
        OnOff(ShowFpsText, ShowFpsFace, s.ShowFps);
    }

    static void Percent(UiText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture) + " %";
    }

    static void OnOff(UiText? text, UiImage? face, bool on)
    {
        if (text != null) text.Text = on ? "On" : "Off";
        if (face != null) face.Sprite = UiManager.SwitchSprite(on);
    }
}
