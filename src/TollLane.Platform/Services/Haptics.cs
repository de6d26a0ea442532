namespace TollLane.Platform.Services;

public enum HapticKind { Light, Heavy, Plain }

/// Vibrations. The host decides how to render them (the desktop shakes the view).
public sealed class Haptics
{
    public event Action<HapticKind>? Vibrated;
    public int LightCount, HeavyCount, PlainCount;
    /// The player's vibration switch; while off every request does nothing.
    public bool Enabled = true;

    public void Vibrate(HapticKind kind)
    {
        if (!Enabled) return;
        switch (kind)
        {
            case HapticKind.Light: LightCount++; break;
            case HapticKind.Heavy: HeavyCount++; break;
            default: PlainCount++; break;
        }
        Vibrated?.Invoke(kind);
    }
}
