/*
 * Checks the observable values behind the game's settings: a change of value notifies, an equal
 * value or a reset does not, and a listener component passes on changes only while it is enabled.
 */
using TollLane.Game.Core;
using TollLane.Platform.Scene;

namespace TollLane.Tests.Core;

public class ScriptableDataTests
{
    [Fact]
    public void Same_value_notifies_once_and_reset_is_silent()
    {
        var data = new IntScriptableData(3);
        var seen = new List<int>();
        data.OnValueChanged += seen.Add;
        data.Value = 5;
        data.Value = 5;
        data.ResetToInitialValue();
        Assert.Equal(3, data.Value);
        // The reset went back to 3 without a call, so this 5 is a change again. A reset that
        // notified would put a 3 between the two fives.
        data.Value = 5;
        Assert.Equal(new[] { 5, 5 }, seen);
    }

    [Fact]
    public void NaN_equals_NaN_and_zero_equals_negative_zero()
    {
        var data = new FloatScriptableData(float.NaN);
        int calls = 0;
        data.OnValueChanged += _ => calls++;
        data.Value = float.NaN;
        data.Value = 0f;
        // Only the step from NaN to 0 counts. With plain == the NaN assignment would count too,
        // since NaN differs from itself.
        data.Value = -0f;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_disabled_listener_forwards_nothing_and_does_not_replay_on_enable()
    {
        var data = new BoolScriptableData();
        var seen = new List<bool>();
        var w = new World();
        BoolScriptableDataListener l = null!;
        w.Load(world =>
        {
            l = new GameObject(world, "l").AddComponent<BoolScriptableDataListener>();
            l.scriptableData = data;
            l.response = seen.Add;
        });
        data.Value = true;
        l.Enabled = false;
        // Missed for good: enabling the listener afterwards does not deliver this false.
        data.Value = false;
        l.Enabled = true;
        Assert.Equal(new[] { true }, seen);
        data.Value = true;
        Assert.Equal(new[] { true, true }, seen);
    }
}
