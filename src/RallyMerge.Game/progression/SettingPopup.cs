using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Sound, music and vibration switches. Each switch shows its child 0 when on and its child 1 when off.
/// Only an entry of exactly 1 shows as on; a press on anything else stores 1.
/// </summary>
public class SettingPopup : Popup
{
    public Transform? sound;
    public Transform? music;
    public Transform? vibrate;

    protected override void OnEnable()
    {
        Sounds.Shot(static s => s.click);
        if (UIController.instace is not { } ui)
        {
            Log.Error("SettingPopup: no HUD controller to read the settings from");
            return;
        }
        ShowSwitch(sound, ui.sound == 1);
        ShowSwitch(music, ui.music == 1);
        // Vibration stays off whatever is pressed.
        ShowSwitch(vibrate, false);
    }

    public void Sound()
    {
        if (UIController.instace is not { } ui)
            return;
        ui.sound = ui.sound == 1 ? 0 : 1;
        ShowSwitch(sound, ui.sound == 1);
        SoundControl.instance?.ChangeSoundVolume();
        // After the change, so the click is heard only when sound is now on.
        Sounds.Shot(static s => s.click);
    }

    public void Music()
    {
        if (UIController.instace is not { } ui)
            return;
        ui.music = ui.music == 1 ? 0 : 1;
        ShowSwitch(music, ui.music == 1);
        Sounds.Shot(static s => s.click);
    }

    /// <summary>Vibration is off for good; the switch does nothing.</summary>
    public void Vibrate()
    {
    }

    private static void ShowSwitch(Transform? toggle, bool on)
    {
        if (toggle is null || toggle.childCount < 2)
            return;
        toggle.GetChild(0).gameObject.SetActive(on);
        toggle.GetChild(1).gameObject.SetActive(!on);
    }
}
