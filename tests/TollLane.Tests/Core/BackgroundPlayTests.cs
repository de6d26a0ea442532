using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Game.Scene;
using TollLane.Game.UI;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Core;

/// A window out of focus or minimised plays on; a gap no frame could take (sleep, a stopped process)
/// is paid as time away, the way a quit and a return would be.
public class BackgroundPlayTests
{
    [Theory]
    //          focused minimised option  paused  draws
    [InlineData(true,   false,    false,  false,  true)]
    [InlineData(false,  false,    false,  false,  true)]   // another window in front: still in view, plays on
    [InlineData(false,  true,     false,  false,  false)]  // minimised: plays on, nothing drawn
    [InlineData(true,   false,    true,   false,  true)]
    [InlineData(false,  false,    true,   true,   true)]   // "Pause in background": the pause of old
    [InlineData(false,  true,     true,   true,   false)]
    [InlineData(true,   true,     true,   true,   false)]
    public void Focus_and_minimising_pause_only_when_the_player_asks(bool focused, bool minimised, bool option, bool paused, bool draws)
    {
        Assert.Equal(paused, BackgroundRule.Paused(focused, minimised, option));
        Assert.Equal(draws, BackgroundRule.Draws(minimised));
    }

    /// Readings of both clocks a frame apart at the given rate; returns the steps run.
    static int Frames(FrameClock clock, ref double mono, ref double wall, int count, double frameSeconds)
    {
        int steps = 0;
        for (int i = 0; i < count; i++)
        {
            mono += frameSeconds;
            wall += frameSeconds;
            steps += clock.Take(mono, wall, out double away);
            Assert.Equal(0, away);
        }
        return steps;
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 60)]    // the battery saver draws half as often and runs two steps a frame
    [InlineData(144, 60)]   // a fast monitor: most frames run none
    public void Any_drawing_rate_runs_sixty_steps_of_a_sixtieth_a_second(int fps, int stepsPerSecond)
    {
        var clock = new FrameClock(GameHost.DefaultStep);
        double mono = 100, wall = 5000;
        clock.Take(mono, wall, out _);
        Assert.InRange(Frames(clock, ref mono, ref wall, fps * 10, 1.0 / fps), stepsPerSecond * 10 - 1, stepsPerSecond * 10);
    }

    [Theory]
    [InlineData(600, 600, 600)]     // stopped and continued: both clocks moved
    [InlineData(0.016, 28800, 28800)] // asleep overnight: the monotonic clock stood still
    [InlineData(4, 4, 0)]           // a long hitch is not time away
    [InlineData(0.016, -3600, 0)]   // the wall clock set back
    public void A_gap_no_frame_could_take_is_time_away_and_runs_no_steps(double monoGap, double wallGap, double away)
    {
        var clock = new FrameClock(GameHost.DefaultStep);
        double mono = 100, wall = 5000;
        clock.Take(mono, wall, out _);
        Frames(clock, ref mono, ref wall, 10, 1.0 / 60);
        int steps = clock.Take(mono + monoGap, wall + wallGap, out double gotAway);
        Assert.Equal(away, gotAway, 3);
        // A hitch is made up only as far as the catch-up bound; time away not at all.
        Assert.True(steps <= (int)(StepAccumulator.MaxCatchUp * 60) + 1, "a burst of " + steps + " steps");
        if (away > 0) Assert.Equal(0, steps);
        // Afterwards the clock goes on at its rate, with no leftover of the gap.
        mono += monoGap; wall += wallGap;
        Assert.InRange(Frames(clock, ref mono, ref wall, 60, 1.0 / 60), 59, 60);
    }

    static readonly DateTime Start = new(2025, 3, 14, 15, 0, 0, DateTimeKind.Local);

    /// Booth 2 at level 1 takes 2 s a car and pays 10; a tenth of that away is 0.5 cash a second.
    static (GameSession session, Func<DateTime> now, Action<double> pass) Played(int tutorial = 1)
    {
        var data = HighwayData.LoadEmbedded();
        data.TollsInformation.tollCashBase = 10f;
        data.TollsInformation.tollCashBaseMultiplicator = 1f;
        data.TollsInformation.localTollCashInSpeedBase = 2f;
        var store = KeyValueStore.InMemory();
        // A tutorial under way has no key yet (a 0 beside a built booth reads as one cut short by a crash).
        if (tutorial == 1) store.SetInt(SaveKeys.Tutorial, 1);
        store.SetInt(SaveKeys.Toll(2), 1);
        store.SetString(SaveKeys.SysString, Inactivity.Encode(Start));
        double seconds = 0;
        DateTime Now() => Start.AddSeconds(seconds);
        var session = new GameSession(store, clock: new LocalClock(Now), data: data);
        session.Load();
        return (session, Now, s => seconds += s);
    }

    /// Drives the session as the window does: both clocks read each frame, time away handed over.
    static void Window(GameSession s, FrameClock clock, Func<DateTime> now, Action<double> pass, double[] frames, ref double mono)
    {
        foreach (double f in frames)
        {
            mono += f;
            pass(f);
            int steps = clock.Take(mono, now().Ticks / (double)TimeSpan.TicksPerSecond, out double away);
            if (away > 0) s.TimeAway(away);
            s.Host.RunSteps(steps);
        }
    }

    [Fact]
    public void Ten_minutes_stopped_brings_the_welcome_back_card_with_ten_minutes_of_earnings_and_no_steps()
    {
        var (s, now, pass) = Played();
        Assert.False(s.Refs.WelcomeBack.IsShown);
        var clock = new FrameClock(s.Host.Step);
        double mono = 50;
        Window(s, clock, now, pass, Enumerable.Repeat(1.0 / 60, 120).ToArray(), ref mono);
        long framesBefore = s.World.Clock.FrameCount;

        Window(s, clock, now, pass, new[] { 600.0 }, ref mono);

        Assert.Equal(framesBefore, s.World.Clock.FrameCount);
        Assert.True(s.Refs.WelcomeBack.IsShown);
        Assert.Equal(600f / 2f * 10f * 0.1f, s.Refs.Inactivity.CashToGive, 2);
        Assert.Equal("10 min", s.Refs.WelcomeBack.timeAwayTMP!.Text);
        // The stamp moved on: a crash now and a start later would not pay these ten minutes again.
        Assert.True(Inactivity.TryDecode(s.World.Store.GetString(SaveKeys.SysString, ""), out var stamp));
        Assert.Equal(now(), stamp);

        // A second gap while the card is still open adds to it.
        Window(s, clock, now, pass, Enumerable.Repeat(1.0 / 60, 30).Append(400.0).ToArray(), ref mono);
        Assert.Equal(1000f / 2f * 10f * 0.1f, s.Refs.Inactivity.CashToGive, 2);
        s.Refs.WelcomeBack.ButtonSkip();
        Assert.False(s.Refs.WelcomeBack.IsShown);
    }

    [Theory]
    [InlineData(1, 60.0, false)]   // a minute away: no card, as after a quit and a return
    [InlineData(0, 3600.0, false)] // during the tutorial nothing is paid (no quit stamp either)
    public void A_gap_pays_only_what_a_quit_and_a_return_would(int tutorial, double gap, bool card)
    {
        var (s, now, pass) = Played(tutorial);
        var clock = new FrameClock(s.Host.Step);
        double mono = 50;
        Window(s, clock, now, pass, new[] { 1.0 / 60, 1.0 / 60, gap }, ref mono);
        Assert.Equal(card, s.Refs.WelcomeBack.IsShown);
        Assert.Equal(0f, s.Refs.Inactivity.CashToGive);
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(30, 30)]
    [InlineData(0, 0)]
    [InlineData(45, 60)]
    [InlineData(-1, 60)]
    public void The_saved_frame_rate_reads_as_one_of_its_three_choices(int? saved, int rate)
    {
        var store = KeyValueStore.InMemory();
        if (saved != null) store.SetInt(PlaySettings.FrameRateKey, saved.Value);
        Assert.Equal(rate, PlaySettings.FrameRate(store));
    }
}
