/*
 * Checks the road's tap speed-up in two ways: that its multiplier follows a plain endless easing
 * exactly, and that taps allocate no memory. The first test feeds one timed list of taps and time
 * scales to a real road and to a reference component in the same world, then compares both after
 * each frame. The second warms a booth up and reads the thread's allocation counter around a burst
 * of taps.
 */
using System.Collections;
using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Tests.Core;

namespace TollLane.Tests.Traffic;

[Collection(AllocationCollection.Name)]
public class RoadTapCostTests
{
    // The road's speed-up as it first shipped: a fresh routine per tap that eases back every frame for ever.
    sealed class ReferenceRoad : Component
    {
        public float speedMultiplicator = 1f;
        public float touchSpeed;
        Routine? reset;
        readonly WaitForSeconds delay = new(0.1f);

        /// <summary>
        /// A tap during the wait or the easing stops the old routine first; otherwise two easings
        /// would run at once and pull the multiplier back too fast.
        /// </summary>
        public void Triggered()
        {
            speedMultiplicator = touchSpeed;
            StopRoutine(reset);
            reset = StartRoutine(Ease());
        }

        IEnumerator Ease()
        {
            yield return delay;
            while (true)
            {
                // At 60 frames a second t is 5/60, so a frame closes a twelfth of the gap to 1; at
                // time scale 0 it closes nothing. The clamp keeps a long frame from overshooting
                // 1.
                float t = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
                speedMultiplicator += (1f - speedMultiplicator) * t;
                yield return null;
            }
        }
    }

    static GameFixture Highway() => new(s => { s.SetInt(SaveKeys.Toll(0), 1); });

    // Frame -> what happens before it: a tap, or a new time scale (pause, an ad's near-stop, play).
    static readonly (int frame, string what)[] Script =
    {
        (0, "tap"), (3, "tap"), (9, "tap"), (40, "scale 0"), (60, "scale 1"), (70, "tap"),
        (90, "scale 0.001"), (150, "scale 1"), (600, "tap"), (606, "tap"), (607, "tap"),
        (1400, "scale 0"), (1410, "scale 1"), (1500, "tap"), (1700, "scale 0.001"), (1800, "scale 1"),
    };

    [Fact]
    public void The_multiplier_matches_the_endless_easing_frame_for_frame_through_taps_pauses_and_slow_time()
    {
        var g = Highway();
        var road = g.Refs.Booths.TollBoothes[0].road!;
        var reference = new GameObject(g.World, "reference").AttachComponent(new ReferenceRoad { touchSpeed = road.touchSpeed });
        g.Frames(1);
        int next = 0;
        bool rested = false;
        for (int frame = 0; frame < 2600; frame++)
        {
            // Only the next entry is looked at, so Script must stay in ascending frame order; an
            // entry out of order would hold up those after it.
            while (next < Script.Length && Script[next].frame == frame)
            {
                string what = Script[next++].what;
                if (what == "tap") { road.Triggered(); reference.Triggered(); }
                else g.World.Clock.TimeScale = float.Parse(what.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            g.Frames(1);
            Assert.True(BitConverter.SingleToInt32Bits(reference.speedMultiplicator) == BitConverter.SingleToInt32Bits(road.speedMultiplicator),
                $"frame {frame}: {road.speedMultiplicator:R} against {reference.speedMultiplicator:R}");
            if (frame > 1300 && !road.Relaxing) rested = true;
        }
        // The easing ended on its own between taps, and after the last one.
        Assert.True(rested);
        Assert.False(road.Relaxing);
    }

    [Fact]
    public void Taps_in_steady_play_allocate_nothing_and_leave_no_routine_running()
    {
        var g = Highway();
        var booth = g.Refs.Booths.TollBoothes[0];
        g.Frames(2);
        int routinesBefore = g.World.Routines.Count;
        void TapFrames(int n) { for (int i = 0; i < n; i++) { booth.roadTrigger!.Triggered(); g.Frames(1); } }
        // Warm-up, so that what the first taps create once is not counted below.
        TapFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { booth.road!.Triggered(); booth.spawnPoint!.StopTap(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        g.Seconds(6f);
        Assert.False(booth.road!.Relaxing);
        Assert.True(booth.spawnPoint!.shouldspawn);
        Assert.Equal(routinesBefore, g.World.Routines.Count);
    }
}
