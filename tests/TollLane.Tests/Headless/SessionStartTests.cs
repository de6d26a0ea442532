using TollLane.Platform.Scene;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.Headless;

/// The window's start: a failed setup line is reported as one line, a real fault keeps its trace.
public class SessionStartTests
{
    // A bug as the scene would have it: a component used before it is attached.
    sealed class BrokenOnAwake : Component
    {
        protected override void Awake() => _ = new BrokenOnAwake().GameObject;
    }

    static SessionStart Start(string[] lines, bool broken) =>
        new(() => true, () => SetupScript.Run(KeyValueStore.InMemory(), lines, 1,
            broken ? s => new GameObject(s.World, "Broken").AddComponent<BrokenOnAwake>() : null)!);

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
}
