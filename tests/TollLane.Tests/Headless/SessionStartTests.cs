using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.Headless;

/// The window's start: a failed setup line is reported as one line, a real fault keeps its trace; the
/// highway read on a thread of its own makes the same game as one read in line.
public class SessionStartTests
{
    // A bug as the scene would have it: a component used before it is attached.
    sealed class BrokenOnAwake : Component
    {
        protected override void Awake() => _ = new BrokenOnAwake().GameObject;
    }

    static SessionStart Start(string[] lines, bool broken) =>
        new(() => true, data => SetupScript.Run(KeyValueStore.InMemory(), lines, 1,
            broken ? s => new GameObject(s.World, "Broken").AddComponent<BrokenOnAwake>() : null, data)!);

    [Fact]
    public void A_fault_while_building_the_scene_is_thrown_with_its_trace_and_only_a_failed_line_is_a_script_failure()
    {
        var crash = Assert.Throws<InvalidOperationException>(() => Start(new[] { "load" }, broken: true).Take());
        Assert.Equal("component is not attached", crash.Message);
        Assert.Contains(nameof(BrokenOnAwake) + ".Awake", crash.StackTrace);

        var (opened, session, failure) = Start(new[] { "load", "press Nowhere" }, broken: false).Take();
        Assert.True(opened);
        Assert.Null(session);
        Assert.Equal("line 2: no interface element is named 'Nowhere'", failure);
    }

    [Fact]
    public void A_session_made_with_the_highway_read_on_its_own_thread_plays_as_one_made_in_line()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        GameSession Make(HighwayData? data)
        {
            var store = KeyValueStore.InMemory();
            store.SetInt("Tutorial", 1);
            var made = new GameSession(store, 7, new LocalClock(() => now), data);
            made.Load();
            return made;
        }
        var (opened, early, failure) = new SessionStart(() => true, Make).Take();
        Assert.True(opened);
        Assert.Null(failure);
        var inLine = Make(null);
        for (int i = 0; i < 900; i++)
        {
            early!.Step();
            inLine.Step();
        }
        static string Saved(GameSession s)
        {
            var entries = new List<KeyValuePair<string, StoredValue>>();
            s.World.Store.CopyEntriesTo(entries);
            return string.Join("\n", entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value));
        }
        Assert.Contains("Cash=", Saved(inLine));
        Assert.Equal(Saved(inLine), Saved(early!));
    }
}
