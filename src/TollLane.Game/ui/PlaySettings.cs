using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Storage;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// How the window plays: whether it pauses when it is not in front (off: an idle game keeps earning
/// on a second screen or minimised) and how often it draws. Saved under keys of ours, read by the
/// window every frame; the game's steps stay 1/60 s whatever the drawing rate.
public sealed class PlaySettings : Component
{
    public const string PauseInBackgroundKey = "pauseInBackground";
    public const string FrameRateKey = "frameRate";
    public const int DefaultFrameRate = 60;
    public const int BatterySaverFrameRate = 30;
    /// The monitor's own refresh rate.
    public const int MonitorFrameRate = 0;

    public static void RegisterKeys(KnownSaveKeys keys) =>
        keys.Add(PauseInBackgroundKey, StoredType.Int).Add(FrameRateKey, StoredType.Int);

    public UIToggle? pauseToggle;
    /// The frame-rate choices, in the order 60, 30, the monitor's; the chosen one is lit.
    public UIImage? rate60Choice, rate30Choice, rateMonitorChoice;
    public Rgba chosenColor, otherColor;

    /// Off unless the saved value is exactly 1.
    public static bool PauseInBackground(KeyValueStore store) => store.GetInt(PauseInBackgroundKey, 0) == 1;

    /// 60, 30 or <see cref="MonitorFrameRate"/>; any other saved value reads as 60.
    public static int FrameRate(KeyValueStore store)
    {
        int rate = store.GetInt(FrameRateKey, DefaultFrameRate);
        return rate is BatterySaverFrameRate or MonitorFrameRate ? rate : DefaultFrameRate;
    }

    protected override void Awake()
    {
        if (pauseToggle != null)
        {
            pauseToggle.IsOn = PauseInBackground(World.Store);
            pauseToggle.OnValueChanged += on => World.Store.SetInt(PauseInBackgroundKey, on ? 1 : 0);
        }
        ShowChoice();
    }

    public void SetFrameRate(int rate)
    {
        World.Store.SetInt(FrameRateKey, rate is BatterySaverFrameRate or MonitorFrameRate ? rate : DefaultFrameRate);
        ShowChoice();
    }

    public void SET_FRAME_RATE_60() => SetFrameRate(DefaultFrameRate);
    public void SET_FRAME_RATE_30() => SetFrameRate(BatterySaverFrameRate);
    public void SET_FRAME_RATE_MONITOR() => SetFrameRate(MonitorFrameRate);

    /// Text for scripts: "60", "30" or "monitor".
    public string FrameRateName => FrameRate(World.Store) == MonitorFrameRate ? "monitor" : FrameRate(World.Store).ToString(System.Globalization.CultureInfo.InvariantCulture);

    void ShowChoice()
    {
        int rate = FrameRate(World.Store);
        if (rate60Choice != null) rate60Choice.Color = rate == DefaultFrameRate ? chosenColor : otherColor;
        if (rate30Choice != null) rate30Choice.Color = rate == BatterySaverFrameRate ? chosenColor : otherColor;
        if (rateMonitorChoice != null) rateMonitorChoice.Color = rate == MonitorFrameRate ? chosenColor : otherColor;
    }
}
