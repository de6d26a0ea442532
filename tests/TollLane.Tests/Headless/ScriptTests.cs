using TollLane.Desktop.Headless;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Headless;

public class ScriptTests
{
    static (string? failure, string output, KeyValueStore store) Run(params string[] lines)
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        var failure = new ScriptRunner(store, output).Run(lines);
        return (failure, output.ToString(), store);
    }

    [Fact]
    public void A_first_start_writes_the_prestige_multiplier_and_the_cash()
    {
        var (failure, output, _) = Run("load", "frames 3", "dump");
        Assert.Null(failure);
        var dump = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("STORE "));
        Assert.Contains("\"prestigeMultiplier\":{\"float\":1.0}", dump);
        Assert.Contains("\"Cash\":{\"float\":0.0}", dump);
        Assert.Contains("\"Toll0Level\":{\"int\":1}", dump);
    }

    [Fact]
    public void Set_call_and_print_drive_the_real_game()
    {
        var (failure, output, store) = Run(
            "set int Tutorial 1",
            "set float Cash 10 # a comment",
            "load",
            "call CurrencyManager 0 AddCash 2.5 false",
            "call CurrencyManager 0 CanSpend 100",
            "print CurrencyManager 0 playerCashAmount",
            "print TollBooth 3 tollIndex",
            "quit");
        Assert.Null(failure);
        Assert.Equal(new[] { "VALUE false", "VALUE 12.5", "VALUE 3" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(12.5f, store.GetFloat("Cash"));
    }

    [Theory]
    [InlineData("jump 3", "line 2: unknown command 'jump'")]
    [InlineData("wait soon", "line 2: 'soon' is not a number")]
    [InlineData("call TollBooth 99 Setup", "line 2: there is no TollBooth 99 (the scene has 16)")]
    [InlineData("print CurrencyManager 0 nothing", "line 2: CurrencyManager has no field or property nothing")]
    [InlineData("set int Cash 3", "line 2: set writes the store only before load or after quit")]
    [InlineData("call Nobody 0 Go", "line 2: unknown component class 'Nobody'")]
    public void A_bad_line_is_an_error_naming_the_line(string line, string expected)
    {
        var (failure, _, _) = Run("load", line, "wait 1");
        Assert.Equal(expected, failure);
    }

    [Fact]
    public void Quit_then_load_is_a_second_start_on_the_same_store()
    {
        var (failure, output, _) = Run(
            "set int Tutorial 1", "load", "call CurrencyManager 0 AddCash 7 false", "quit",
            "load", "print CurrencyManager 0 PlayerCashAmount");
        Assert.Null(failure);
        Assert.Equal("VALUE 7", output.Trim());
    }
}
