using System.Globalization;
using System.Text;
using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.Storage;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The sound and vibration switches and the options panel, with the save's folder and its export.
public sealed class OptionManager : Component
{
    public UIBehaviour? optionsUIBehaviourBase;
    public UIToggle? hapticToggle;
    public UIToggle? soundToggle;
    public UISlider? soundVolumeSlider;
    public UISlider? musicVolumeSlider;
    public const float DefaultMusicVolume = 0.8f, DefaultSoundVolume = 1f;
    public UIText? exportPathText;
    /// The reset's confirmation card and the line on it that says why a reset did not happen.
    public UIBehaviour? resetConfirm;
    public UIText? resetMessage;
    public UIText? saveFolderText;
    public UIText? versionText;

    protected override void Awake()
    {
        var store = World.Store;
        if (versionText != null) versionText.Text = GameVersion.Text;
        if (saveFolderText != null) saveFolderText.Text = SaveFolderText(store);
        if (hapticToggle != null) hapticToggle.OnValueChanged += on => CHANGE_HAPTIC_STATE(hapticToggle);
        if (soundToggle != null) soundToggle.OnValueChanged += on => CHANGE_SOUND_STATE(soundToggle);
        // The sliders are ours, under the sound switch: kept through the tutorial, read as they were saved.
        World.Audio.SoundVolume = Volume(store, SaveKeys.SoundVolume, DefaultSoundVolume);
        World.Audio.MusicVolume = Volume(store, SaveKeys.MusicVolume, DefaultMusicVolume);
        soundVolumeSlider?.SetValueWithoutNotify(World.Audio.SoundVolume);
        musicVolumeSlider?.SetValueWithoutNotify(World.Audio.MusicVolume);
        if (soundVolumeSlider != null) soundVolumeSlider.OnValueChanged += CHANGE_SOUND_VOLUME;
        if (musicVolumeSlider != null) musicVolumeSlider.OnValueChanged += CHANGE_MUSIC_VOLUME;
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

    static float Volume(TollLane.Platform.Storage.KeyValueStore store, string key, float fallback)
    {
        float v = store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    public void CHANGE_SOUND_VOLUME(float v)
    {
        World.Audio.SoundVolume = v;
        World.Store.SetFloat(SaveKeys.SoundVolume, v);
    }

    public void CHANGE_MUSIC_VOLUME(float v)
    {
        World.Audio.MusicVolume = v;
        World.Store.SetFloat(SaveKeys.MusicVolume, v);
    }

    static void Apply(UIToggle? toggle, bool on)
    {
        if (toggle != null) toggle.IsOn = on;
    }

    public void OPEN_OPTIONS_PANEL()
    {
        // An old export's path says nothing about this visit.
        ShowMessage("");
        optionsUIBehaviourBase?.Open();
    }
    public void CLOSE_OPTIONS_PANEL() => optionsUIBehaviourBase?.Close();

    public void OPEN_RESET_CONFIRM()
    {
        if (resetMessage != null) resetMessage.Text = "";
        resetConfirm?.Open();
    }

    public void CLOSE_RESET_CONFIRM() => resetConfirm?.Close();

    /// Starts the game again from nothing, after keeping the old save beside the live one. Without that
    /// copy nothing is wiped: the card says why and stays open.
    public void RESET_GAME()
    {
        string? failure = KeepBeforeReset(World.Store, World.LocalTime.Now);
        if (failure != null)
        {
            if (resetMessage != null) resetMessage.Text = failure;
            return;
        }
        resetConfirm?.Close();
        optionsUIBehaviourBase?.Close();
        World.FindObjectOfType<Services.RateBox>()?.HardResetPrefs();
        Singleton<Core.GameManager>()?.DELETE_ALL_PLAYER_PREFS();
    }

    /// The rolling backups are pruned as play goes on, so the copy goes beside the save under its own name.
    public static string? KeepBeforeReset(KeyValueStore store, DateTime now)
    {
        if (store.FilePath == null) return null;
        try
        {
            var backup = store.Backup();
            if (backup == null) return "Could not keep a copy of the save,\nso nothing was reset.";
            string path = BeforeResetPath(store.FilePath, now);
            File.Copy(backup.FilePath, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Could not keep a copy of the save,\nso nothing was reset:\n" + Wrap(e.Message, 44);
        }
    }

    public static string BeforeResetPath(string savePath, DateTime now)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(savePath))!;
        string stem = "TollLane-before-reset-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".db");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(dir, stem + "." + n + ".db");
        return path;
    }

    /// Writes the save as a portable text file beside the save file and shows where.
    public void EXPORT_SAVE()
    {
        ShowMessage(ExportSave(World.Store, World.LocalTime.Now));
    }

    /// Shows the save's folder in the system's file manager.
    public void OPEN_SAVE_FOLDER()
    {
        string? folder = SaveFolder(World.Store);
        string message = folder == null ? NotSavedText
            : World.Opener.OpenFolder(folder) ? "Opened the save folder."
            : "Could not open the folder: no file manager answered.\n" + Wrap(folder, 64);
        ShowMessage(message);
    }

    // The save's folder and the last message share one place on the card: a message takes it until the
    // card is opened again.
    void ShowMessage(string message)
    {
        if (exportPathText != null) exportPathText.Text = message;
        if (saveFolderText != null) saveFolderText.Text = message.Length == 0 ? SaveFolderText(World.Store) : "";
    }

    const string NotSavedText = "This game is not saved to a file.";

    static string? SaveFolder(KeyValueStore store) => store.FilePath == null ? null : Path.GetDirectoryName(store.FilePath);

    static string SaveFolderText(KeyValueStore store)
    {
        string? folder = SaveFolder(store);
        return folder == null ? NotSavedText : Wrap("Saved in " + folder, 64);
    }

    static string ExportSave(KeyValueStore store, DateTime now)
    {
        if (store.FilePath == null) return "This game is not saved to a file,\nso there is nothing to export.";
        string path = Path.Combine(Path.GetDirectoryName(store.FilePath)!,
            "TollLane-export-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            SaveTransfer.ExportToFile(store, path, GameVersion.Text);
            return Wrap("Exported to " + path, 64);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Could not export:\n" + Wrap(e.Message, 44);
        }
    }

    // Labels do not wrap; long paths are broken into lines.
    static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length; i += width)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(text, i, Math.Min(width, text.Length - i));
        }
        return sb.ToString();
    }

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
