/*
 * Checks how cash is written in letter and scientific notation, that the options switch rewrites
 * the labels and is saved, and what the play statistics keep over a prestige. Run plays a script
 * on a fresh in-memory store and hands that store back too, so a test can compare what the game
 * shows with what it saved. CultureScope fixes the number format while text is compared.
 */
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.UI;

public class NotationAndStatisticsTests
{
    static (string? failure, ScriptRunner runner, KeyValueStore store) Run(params string[] lines)
    {
        var store = KeyValueStore.InMemory();
        var runner = new ScriptRunner(store, new StringWriter());
        var failure = runner.Run(lines, quitAtEnd: false);
        return (failure, runner, store);
    }

    /// <summary>
    /// Scientific starts at a million, so 999,999 stays in letters; its unit is chosen before
    /// rounding, which gives 1000K and not 1M. 9,996,000 rounds to 10.00 and must carry into the
    /// exponent as 1.00e7, not 10.00e6.
    /// </summary>
    [Theory]
    [InlineData(999_999f, "1000K", "1000K")]
    [InlineData(1e6f, "1M", "1.00e6")]
    [InlineData(1.5e15f, "1.5AA", "1.50e15")]
    [InlineData(3e38f, "300000II", "3.00e38")]
    [InlineData(1_234_567f, "1.2M", "1.23e6")]
    [InlineData(9_996_000f, "10M", "1.00e7")]
    public void Cash_text_in_both_notations(float amount, string letters, string scientific)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(letters, UnitConversion.CashUnit(amount, CashNotation.Letters));
        Assert.Equal(scientific, UnitConversion.CashUnit(amount, CashNotation.Scientific));
        // Cutting the amount with Truncate first must not change the text.
        Assert.Equal(scientific, UnitConversion.CashUnit(UnitConversion.Truncate(amount), CashNotation.Scientific));
    }

    [Fact]
    public void A_switch_rewrites_the_cash_and_diamond_labels_at_once_and_is_saved()
    {
        using var culture = new CultureScope("en-US");
        var (failure, runner, store) = Run("set int Tutorial 1", "set float Cash 2500000", "set int diam 1500", "set int Toll0 1", "load", "frames 2",
            "press Options", "frames 20", "press NotationScientific", "frames 1");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        Assert.Equal("2.50e6", r.CashText.Text);
        // 1500 diamonds stay under a million: letters there too.
        Assert.Equal("1.5K", r.Diamonds.diamondValueVisualsSetters[0].valueText!.Text);
        // The store holds 1 for scientific and 0 for letters.
        Assert.Equal(1, store.GetInt("notation"));
        Assert.Null(runner.Run(new[] { "press NotationLetters", "frames 1" }, quitAtEnd: false));
        Assert.Equal("2.5M", r.CashText.Text);
        Assert.Equal(0, store.GetInt("notation"));

        // A saved choice holds from the first frame.
        (failure, runner, _) = Run("set int Tutorial 1", "set float Cash 2500000", "set int notation 1", "load", "frames 1");
        Assert.Null(failure);
        Assert.Equal("2.50e6", runner.Session!.Refs.CashText.Text);
    }

    [Fact]
    public void Statistics_count_play_and_the_all_runs_figures_survive_a_prestige()
    {
        var (failure, runner, store) = Run("set int Tutorial 1", "set float Cash 1e9", "load", "frames 2",
            "call TollBooth 0 UNLOCK", "call TollBooth 1 UNLOCK",
            "until PlayerStatistics 0 CarsCashed >= 3 60", "wait 11");
        Assert.Null(failure);
        var stats = runner.Session!.World.FindObjectOfType<PlayerStatistics>()!;
        Assert.Equal(2, stats.BoothsUnlocked);
        Assert.True(stats.CashRun > 0);
        // Before the first prestige there is only one run, so both sums are the same.
        Assert.Equal(stats.CashRun, stats.CashAll);
        Assert.True(stats.BestToll > 0f);
        // Time played is written every ten seconds, not every frame.
        Assert.True(store.GetFloat(PlayerStatistics.TimePlayedKey) >= 10f);
        // Copied out now because the prestige replaces the statistics object.
        int cars = stats.CarsCashed;
        double all = stats.CashAll;
        float best = stats.BestToll;

        Assert.Null(runner.Run(new[] { "call PrestigeManager 0 InitPrestige", "frames 2" }, quitAtEnd: false));
        var after = runner.Session.World.FindObjectOfType<PlayerStatistics>()!;
        Assert.NotSame(stats, after);
        Assert.Equal(0, after.CashRun);
        Assert.True(after.CarsCashed >= cars);
        // The old sum is rounded to float before comparing, so a total kept only to float
        // precision still passes.
        Assert.True(after.CashAll >= (float)all);
        Assert.Equal(best, after.BestToll);
        Assert.Equal(2, after.BoothsUnlocked);
        Assert.Equal(1, after.Prestiges);
        Assert.True(after.TimePlayed >= 10);
        // The wipe itself still happened.
        Assert.Equal(0, store.GetInt("Toll1"));
    }
}

/// Sets the thread's culture for a test and puts the old one back.
sealed class CultureScope : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor's body, so it catches the old culture.
    /// </summary>
    readonly System.Globalization.CultureInfo saved = System.Globalization.CultureInfo.CurrentCulture;
    public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
    /// <summary>
    /// The tests hold the scope in a using declaration, so this runs even when an assertion throws.
    /// </summary>
    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = saved;
}
