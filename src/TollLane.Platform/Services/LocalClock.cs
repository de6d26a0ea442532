namespace TollLane.Platform.Services;

/// The device's local date and time. The source is injectable and can be shifted, so tests and scripts
/// can move the clock (offline earnings, the rating prompt).
public sealed class LocalClock
{
    readonly Func<DateTime> source;
    TimeSpan offset;

    public LocalClock(Func<DateTime>? source = null) { this.source = source ?? (() => DateTime.Now); }

    public DateTime Now => source() + offset;

    public void Shift(TimeSpan by) => offset += by;
}
