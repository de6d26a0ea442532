/*
 * Feeds the script runner and the script file reader bad input, and checks that each refusal comes
 * as a clear message and not as a crash or an endless run. Runner errors are returned as text
 * starting with the line number, while ScriptFile throws ScriptError. A last test checks that the
 * names scripts use for booths and roads lead to the right scene objects.
 */
using TollLane.Scripting;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Headless;

public class ScriptInputErrorTests
{
    [Theory]
    [InlineData("call TollBooth 0 GetComponent", "line 2: TollBooth.GetComponent is a generic operation, which a script cannot call")]
    [InlineData("clock +1e12", "line 2: clock +1e12 is too far")]
    [InlineData("clock -1e300", "line 2: clock -1e300 is too far")]
    [InlineData("print ParticleBurst 0 Particles", "line 2: ParticleBurst.Particles cannot be read by a script")]
    [InlineData("wait 1e9", "line 2: wait 1e9 is ")]
    [InlineData("frames 2000000", "line 2: frames 2000000 is too many")]
    [InlineData("drag 100 100 600 400 1e9", "line 2: drag 100 100 600 400 1e9 is ")]
    [InlineData("until TollBooth 0 Level == 99 1e9", "line 2: until TollBooth 0 Level == 99 1e9 is ")]
    [InlineData("tap lane 0", "line 2: tap takes booth N or road N")]
    [InlineData("tap booth 16", "line 2: there is no booth 16 (the scene has 16)")]
    [InlineData("tap road -1", "line 2: there is no road -1 (the scene has 16)")]
    [InlineData("press Unlock16", "line 2: no interface element is named 'Unlock16'")]
    public void Bad_input_is_a_line_error_not_a_crash_or_an_endless_run(string line, string expectedStart)
    {
        var failure = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter()).Run(new[] { "load", line, "wait 1" });
        Assert.NotNull(failure);
        Assert.StartsWith(expectedStart, failure);
        // The limit counts frames: 1000000 at 60 per second is 16666.7 s.
        if (line.EndsWith("1e9")) Assert.EndsWith("a command may run at most 1000000 (16666.7 s)", failure);
    }

    [Fact]
    public void A_script_file_that_is_endless_binary_or_oversized_is_refused_without_reading_it_all()
    {
        var dir = Directory.CreateTempSubdirectory("tl-script-").FullName;
        try
        {
            string binary = Path.Combine(dir, "binary.txt"), big = Path.Combine(dir, "big.txt"), good = Path.Combine(dir, "good.txt");
            // The bytes 0xFF and 0xFE never occur in valid UTF-8.
            File.WriteAllBytes(binary, new byte[] { 0x6c, 0x6f, 0x61, 0x64, 0xff, 0xfe, 0x0a });
            // Each line is 7 bytes, and the extra copy takes the file just over the limit: at 1024
            // KB, 149797 lines make 1048579 bytes, 3 too many.
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 1\n", ScriptFile.MaxBytes / 7 + 1)));
            File.WriteAllText(good, "\uFEFFload\r\nwait 1 # comment\n");
            // This device never ends and reports no useful length, so the limit has to act on the
            // bytes really read.
            Assert.Contains("is over 1024 KB", Assert.Throws<ScriptError>(() => ScriptFile.ReadLines("/dev/zero")).Message);
            Assert.Contains("is over 1024 KB", Assert.Throws<ScriptError>(() => ScriptFile.ReadLines(big)).Message);
            Assert.Contains("is not text", Assert.Throws<ScriptError>(() => ScriptFile.ReadLines(binary)).Message);
            // The byte order mark is gone, \r\n counts as one break, and the final newline leaves
            // an empty last line. Comments are still in the text at this stage.
            Assert.Equal(new[] { "load", "wait 1 # comment", "" }, ScriptFile.ReadLines(good));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Clock_shifts_that_add_up_past_the_calendar_are_refused_and_leave_the_clock_where_it_was()
    {
        var clock = new TollLane.Platform.Services.LocalClock(() => new DateTime(9900, 1, 1));
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter(), clock: clock);
        // 3000000000 s is about 95 years: the first shift reaches 9995, and the second would pass
        // the last DateTime year, 9999.
        var failure = runner.Run(new[] { "clock +3000000000", "clock +3000000000", "clock +3000000000", "clock +3000000000" });
        Assert.Equal("line 2: clock +3000000000 moves the date out of the calendar's range", failure);
        // The first shift stays in force, and the refused one adds nothing.
        Assert.Equal(new DateTime(9900, 1, 1).AddSeconds(3e9), clock.Now);
    }
}

public class SceneNamesTests
{
    [Fact]
    public void Every_booth_names_its_own_booth_and_road_volumes()
    {
        var g = new TollLane.Tests.Core.GameFixture();
        var names = g.Refs.Names;
        var booths = g.Refs.Booths.TollBoothes;
        Assert.Equal(new[] { "booth", "road", "chest" }, names.VolumeKinds);
        for (int i = 0; i < booths.Count; i++)
        {
            var booth = names.Volume("booth", i)!;
            var road = names.Volume("road", i)!;
            Assert.NotNull(booth.GetComponent<TollLane.Game.TollBooths.TollBoothTrigger>());
            Assert.Same(booths[i].roadTrigger!.GameObject, road.GameObject);
            // Comparing the parent with the booth at the same index catches volumes that are
            // numbered in another order than the booths.
            Assert.Same(booths[i].Transform, booth.Transform.Parent);
        }
        Assert.Equal(booths.Count, names.VolumeCount("booth"));
        // One past the last index gives null rather than an exception.
        Assert.Null(names.Volume("booth", booths.Count));
    }
}
