using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// Finds the best-paying booth for rewards that scale with it.
public sealed class LevelManager : Component
{
    readonly List<float> tollcashlist = new();

    public List<float> Tollcashlist => tollcashlist;

    public float GetHighMoneyTollBooth()
    {
        tollcashlist.Clear();
        var booths = Singleton<TollBoothManager>();
        if (booths == null) return 0f;
        foreach (var b in booths.UnlockTollBoothes) tollcashlist.Add(b.GetActualCash());
        if (tollcashlist.Count == 0) return 0f;
        tollcashlist.Sort();
        return tollcashlist[^1];
    }

    /// Counts one event for the rating prompt.
    public void Rating() => Services.RateBox.IncreaseEventCount(World);
}
