using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The sound and vibration switches and the options panel.
public sealed class OptionManager : Component
{
    public UIBehaviour? optionsUIBehaviourBase;
    public UIToggle? hapticToggle;
    public UIToggle? soundToggle;

    protected override void Awake()
    {
        var store = World.Store;
        if (hapticToggle != null) hapticToggle.OnValueChanged += on => CHANGE_HAPTIC_STATE(hapticToggle);
        if (soundToggle != null) soundToggle.OnValueChanged += on => CHANGE_SOUND_STATE(soundToggle);
        if (!Tutorial.TutorialManager.IsRunning(store))
        {
            bool haptic = store.GetInt(SaveKeys.Haptic, 0) == 1;
            bool sound = store.GetInt(SaveKeys.Sound, 0) == 1;
            Apply(hapticToggle, haptic);
            World.Haptics.Enabled = haptic;
            Apply(soundToggle, sound);
            World.Audio.MasterVolume = sound ? 1f : 0f;
        }
        else
        {
            // A new player always starts with both on.
            Apply(hapticToggle, true);
            Apply(soundToggle, true);
            World.Haptics.Enabled = true;
            World.Audio.MasterVolume = 1f;
            store.SetInt(SaveKeys.Haptic, 1);
            store.SetInt(SaveKeys.Sound, 1);
        }
    }

    static void Apply(UIToggle? toggle, bool on)
    {
        if (toggle != null) toggle.IsOn = on;
    }

    public void OPEN_OPTIONS_PANEL() => optionsUIBehaviourBase?.Open();
    public void CLOSE_OPTIONS_PANEL() => optionsUIBehaviourBase?.Close();

    public void CHANGE_SOUND_STATE(UIToggle toggle)
    {
        World.Audio.MasterVolume = toggle.IsOn ? 1f : 0f;
        World.Store.SetInt(SaveKeys.Sound, toggle.IsOn ? 1 : 0);
    }

    public void CHANGE_HAPTIC_STATE(UIToggle toggle)
    {
        World.Haptics.Enabled = toggle.IsOn;
        World.Store.SetInt(SaveKeys.Haptic, toggle.IsOn ? 1 : 0);
    }
}
