using System.Collections;
using TollLane.Game.TollBooths;

namespace TollLane.Game.Tutorial;

/// What the tutorial hears from and watches on one booth: its taps, its panel closing, and the
/// cash-ins it waits for. The booth calls these; the tutorial's steps live in `TutorialManager`.
public sealed class BoothTutorialHooks
{
    readonly TollBooth booth;

    public BoothTutorialHooks(TollBooth booth) { this.booth = booth; }

    TutorialManager? Running => TutorialManager.IsRunning(booth.World.Store) ? booth.World.Singleton<TutorialManager>() : null;

    public void Tapped() => Running?.TutorialPart1Touch();

    public void PanelClosed() => Running?.TUTORIAL_PART_4_FINISHED2();

    /// Holds the next car at the booth until it is tapped, and reports that first cash-in.
    public void WatchFirstCashIn()
    {
        booth.isTutorial = true;
        booth.StartRoutine(FirstCashIn());
    }

    IEnumerator FirstCashIn()
    {
        bool seen = false;
        while (true)
        {
            if (booth.VehicleCashingIn) seen = true;
            else if (seen) break;
            yield return null;
        }
        booth.World.Singleton<TutorialManager>()?.TutorialPart1Finished();
        booth.isTutorial = false;
    }

    /// Counts completed cash-ins and reports the fifth.
    public void WatchFiveCashIns() => booth.StartRoutine(FiveCashIns());

    IEnumerator FiveCashIns()
    {
        bool seen = false;
        while (true)
        {
            if (booth.VehicleCashingIn) seen = true;
            else if (seen)
            {
                seen = false;
                booth.tutoCashingInCount++;
                if (booth.tutoCashingInCount >= TutorialManager.CashInsNeeded) break;
            }
            yield return null;
        }
        booth.World.Singleton<TutorialManager>()?.TutorialPart4();
    }
}
