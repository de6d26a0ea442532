using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.RestAreas;

/// The rest area played as a player would, with the pointer: booths 0 and 1, then the rest area at
/// its level, its cars and chest, and only then booth 2.
public class RestAreaScriptTests
{
    /// <summary>
    /// Adding or removing an entry here shifts the line numbers in the expected failure messages.
    /// The last entry waits until rest area 0 has a minimum level of 1, which shows that buying
    /// booth 1 has set it.
    /// </summary>
    static readonly string[] UpToTheRestArea =
    {
        "set int Tutorial 1",
        "set float Cash 30000",
        "set float CameraPos 14",
        "load",
        "wait 1",
        "press Unlock0",
        "press Unlock1",
        "until RestArea 0 UnlockLevelMin == 1 1",
    };

    /// <summary>
    /// The failure is null when the script ran to its end; otherwise it names the line that stopped
    /// it.
    /// </summary>
    static (string? failure, string output, KeyValueStore store) Run(IEnumerable<string> lines)
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        var failure = new ScriptRunner(store, output).Run(lines.ToArray());
        return (failure, output.ToString(), store);
    }

    [Fact]
    public void Booth_2_is_not_offered_before_the_rest_area()
    {
        var (failure, _, store) = Run(UpToTheRestArea.Append("press Unlock2"));
        Assert.Equal("line 9: 'Unlock2' is not shown", failure);
        Assert.Equal(0, store.GetInt("Toll2"));
    }

    [Fact]
    public void The_rest_area_opens_at_its_level_fills_its_chest_and_leads_to_booth_2()
    {
        // The level is written between quit and load, so the second session starts at level 1 and
        // just meets the minimum of 1.
        var (failure, output, store) = Run(UpToTheRestArea.Concat(new[]
        {
            "quit",
            "set int Level 1",
            "load",
            "wait 0.5",
            "press RestAreaUnlock0",
            "press ChestCollect0",
            "until RestArea 0 Unlocked == true 2",
            "wait 1",
            "press NewBonusClose0",
            "until RestArea 0 vehicleEnteredNumber >= 1 10",
            "until RestArea 0 chestCash > 0 30",
            "until Chest 0 ReadyToCollect == true 30",
            "print RestArea 0 chestCash",
            "tap chest 0",
            "print RestArea 0 chestCash",
            "print Chest 0 ReadyToCollect",
            "wait 0.5",
            "press Unlock2",
            "dump",
        }));
        Assert.Null(failure);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("VALUE ")).ToArray();
        // The first print comes before the tap, and the slice drops the six characters of "VALUE
        // ".
        Assert.True(float.Parse(values[0][6..], System.Globalization.CultureInfo.InvariantCulture) > 0f, "the chest held the cars' payments");
        Assert.Equal(new[] { "VALUE 0", "VALUE false" }, values[1..]);
        Assert.Equal(1, store.GetInt("RestArea0"));
        Assert.Equal(1, store.GetInt("Toll2"));
        Assert.Equal(0f, store.GetFloat("RestAreaChest0"));
    }

    [Fact]
    public void A_chest_that_is_not_shown_cannot_be_tapped()
    {
        var (failure, _, _) = Run(UpToTheRestArea.Append("tap chest 0"));
        Assert.Equal("line 9: chest 0 is not shown", failure);
    }
}
