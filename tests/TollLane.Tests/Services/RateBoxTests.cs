/*
 * Tests when the rating prompt asks, what it stores and which addresses it opens. A Run is one
 * program start on a given store; giving the same store to a second Run plays the next launch,
 * since counters, flags and the postpone time live there. Run starts from settings that let the
 * prompt appear at once, and each test tightens those it is about. Opened addresses are recorded
 * instead of followed. Connectivity tests talk to a loopback port and wait in AwaitCheck, because
 * the answer arrives in real time and not by steps.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.Services;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Services;

public class RateBoxTests
{
    /// <summary>
    /// The default clock stands still at this moment, so cooldown sums do not depend on when the
    /// tests run.
    /// </summary>
    static readonly DateTime Now = new(2025, 5, 2, 10, 0, 0, DateTimeKind.Local);

    /// One program run on the given save: a fresh world with its own prompt.
    sealed class Run
    {
        public readonly GameSession Session;
        /// <summary>
        /// Loads its own copy of the data, so settings changed for one Run never reach another.
        /// </summary>
        public Run(KeyValueStore store, Action<HighwayData.RatingData>? settings = null, Func<DateTime>? clock = null)
        {
            var data = HighwayData.LoadEmbedded();
            var r = data.Rating;
            r.ShowOnAlternateSessions = false;
            r.RequireInternetConnection = false;
            r.DisplayOnLaunch = true;
            r.DelayAfterLaunch = 0f;
            r.CustomEventCount = 1;
            r.PostponeCooldownInMinutes = 60f;
            // Runs after the defaults, so a test's values win over them.
            settings?.Invoke(r);
            Session = new GameSession(store, clock: new LocalClock(clock ?? (() => Now)), data: data);
            Session.Load();
            // With no launch delay, this single step is enough for the prompt's window to be there
            // when the constructor returns.
            Session.Step();
        }
        /// <summary>
        /// Looked up again on each read, so it turns null once the prompt has ended. Its own Box is
        /// the window, which can be null while the prompt lives on.
        /// </summary>
        public RateBox? Box => RateBox.Live(Session.World);
        public RecordingUrlOpener Opened => (RecordingUrlOpener)Session.World.Opener;
        public void Frames(int n) => Session.Host.RunSteps(n);

        /// Steps until the connectivity check has answered (it runs on real time, off the main loop).
        public void AwaitCheck()
        {
            var watch = Stopwatch.StartNew();
            // A prompt that has disappeared ends the wait too, since the pattern does not match
            // null.
            while (Box is { Checking: true })
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the connectivity check never answered");
                Frames(1);
                // Steps alone pass almost no real time, so the pause gives the background check a
                // chance to answer.
                Thread.Sleep(2);
            }
            // One more step lets the main loop act on the answer before the test looks at the
            // result.
            Frames(1);
        }
    }

    static KeyValueStore Save()
    {
        var s = KeyValueStore.InMemory();
        s.SetInt(SaveKeys.Tutorial, 1);
        return s;
    }

    /// <summary>
    /// All nine runs share one store, so the session count climbs by one each time and matches at
    /// multiples of 3.
    /// </summary>
    [Fact]
    public void With_every_third_session_only_sessions_3_6_and_9_may_ask()
    {
        var store = Save();
        var asked = new List<int>();
        for (int session = 1; session <= 9; session++)
        {
            var run = new Run(store, r => { r.ShowOnAlternateSessions = true; r.AlternateSessionCount = 3; });
            Assert.Equal(session, store.GetInt(SaveKeys.RateSessionCount));
            if (run.Box!.RightSession) asked.Add(session);
            // The window must be there exactly when the session matches, so a prompt that shows
            // too often fails as surely as one that stays away.
            Assert.Equal(run.Box.RightSession, run.Box.Box != null);
        }
        Assert.Equal(new[] { 3, 6, 9 }, asked);
    }

    [Fact]
    public void A_reload_keeps_the_one_prompt_and_does_not_count_another_session()
    {
        var store = Save();
        var run = new Run(store);
        var first = run.Box;
        // The reload rebuilds the scene inside the same run, so the prompt has to outlive it and
        // the stored count has to stay at 1.
        run.Session.Reload();
        run.Frames(2);
        Assert.Same(first, run.Box);
        Assert.Equal(1, store.GetInt(SaveKeys.RateSessionCount));
        var all = new List<RateBox>();
        run.Session.World.FindObjectsOfType(all);
        Assert.Single(all);
    }

    // A loopback listener that answers every request with 204, or a port where nothing listens.
    static (string address, TcpListener? listener) Endpoint(bool up)
    {
        // Port 0 lets the system pick a free port, which is read back below, so parallel tests do
        // not clash.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        if (!up)
        {
            // The port was just in use by this listener, so after the stop a connection to it is
            // refused.
            listener.Stop();
            return ("http://127.0.0.1:" + port + "/", null);
        }
        // Serves one client after another in the background. Stopping the listener makes the
        // pending accept throw, and the catch then ends the task quietly.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // The request itself does not matter: any bytes of it are enough to answer.
                    _ = await stream.ReadAsync(buffer);
                    // The zero length and the close header tell the client that the answer is
                    // complete, so it does not wait for a body.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                }
            }
            catch (Exception) { }
        });
        return ("http://127.0.0.1:" + port + "/", listener);
    }

    /// <summary>
    /// The save starts at 2, so this launch would be the matching session 3. With a connection the
    /// count stays at 3 and the window shows; without one the count goes back to 2, so the next
    /// launch can match again.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 2, false)]
    public void A_matching_session_asks_only_when_connected_and_otherwise_is_not_counted(bool up, int storedAfter, bool shown)
    {
        var (address, listener) = Endpoint(up);
        try
        {
            var store = Save();
            store.SetInt(SaveKeys.RateSessionCount, 2);
            var run = new Run(store, r =>
            {
                r.ShowOnAlternateSessions = true;
                r.AlternateSessionCount = 3;
                r.RequireInternetConnection = true;
                r.ConnectivityAddress = address;
                // Kept well below the ten seconds AwaitCheck allows, so a check that times out
                // still counts as an answer.
                r.ConnectivityTimeoutSeconds = 2f;
            });
            run.AwaitCheck();
            Assert.Equal(storedAfter, store.GetInt(SaveKeys.RateSessionCount));
            Assert.Equal(shown, run.Box!.RightSession);
            Assert.Equal(shown, run.Box.Box != null);
        }
        finally { listener?.Stop(); }
    }

    [Fact]
    public void An_event_that_finds_no_connection_is_taken_back()
    {
        var (address, _) = Endpoint(false);
        var store = Save();
        var run = new Run(store, r => { r.DisplayOnLaunch = false; r.RequireInternetConnection = false; r.ConnectivityAddress = address; });
        // Switched on after the launch, so the check belongs to the event below and not to the
        // start. CustomEventCount is 1, so a single event is enough to trigger it.
        run.Box!.requireInternetConnection = true;
        RateBox.IncreaseEventCount(run.Session.World);
        // Read before the check answers: the event is stored at once and removed later if there is
        // no connection.
        Assert.Equal(1, store.GetInt(SaveKeys.RateEventCount));
        run.AwaitCheck();
        Assert.Equal(0, store.GetInt(SaveKeys.RateEventCount));
        Assert.Null(run.Box.Box);
    }

    /// <summary>
    /// The save says the player has rated, with 4 sessions and 7 events. An old version is always
    /// replaced by the current one, but the prompt returns only if asking after an update is
    /// allowed. It then clears the rated flag and both counters, and this launch counts as session
    /// 1.
    /// </summary>
    [Theory]
    // stored version, show after an update, prompt alive, version stored after, session count after
    [InlineData("current", false, false, "current", 4)]
    [InlineData("0.9", false, false, "current", 4)]
    [InlineData("0.9", true, true, "current", 1)]
    public void A_player_who_rated_is_asked_again_only_after_an_update_and_then_from_fresh_counters(string stored, bool afterUpdate, bool alive, string versionAfter, int sessionsAfter)
    {
        var store = Save();
        // A run on a separate save, used to read the current version without touching the store
        // under test.
        var probe = new Run(Save());
        string current = probe.Box!.appVersion;
        store.SetInt(SaveKeys.RateRated, 1);
        store.SetInt(SaveKeys.RateSessionCount, 4);
        store.SetInt(SaveKeys.RateEventCount, 7);
        // Attribute arguments must be constants, so the word "current" in a row is swapped here
        // for the version just read.
        store.SetString(SaveKeys.RateAppVersion, stored == "current" ? current : stored);
        var run = new Run(store, r => r.ShowAfterUpdateOnAndroid = afterUpdate);
        Assert.Equal(alive, run.Box != null);
        Assert.Equal(versionAfter == "current" ? current : versionAfter, store.GetString(SaveKeys.RateAppVersion));
        Assert.Equal(sessionsAfter, store.GetInt(SaveKeys.RateSessionCount));
        if (alive)
        {
            Assert.Equal(0, store.GetInt(SaveKeys.RateRated));
            Assert.Equal(0, run.Box!.EventCount);
        }
    }

    [Fact]
    public void A_first_start_stores_the_version_and_counts_session_1()
    {
        var store = Save();
        var run = new Run(store);
        Assert.Equal(run.Box!.appVersion, store.GetString(SaveKeys.RateAppVersion));
        // Guards the comparison above, which two empty strings would also pass.
        Assert.False(string.IsNullOrEmpty(run.Box.appVersion));
        Assert.Equal(1, store.GetInt(SaveKeys.RateSessionCount));
    }

    /// <summary>
    /// The threshold is 4 stars, so 2 leads to a mail and 5 to the store page. Only the second
    /// marks the player as having rated.
    /// </summary>
    [Fact]
    public void A_low_rating_drafts_an_escaped_email_and_keeps_asking_while_a_high_one_opens_the_store_page()
    {
        var store = Save();
        var run = new Run(store, r =>
        {
            r.MinRatingToPublish = 4;
            r.ToEmail = "team@example.com";
            r.Subject = "Toll Lane+ & more?";
            r.Text = "Hi, 100% = a+b";
            r.IncludeGivenRating = true;
            r.StoreAddress = "https://play.google.com";
            r.AppId = "com.example.toll";
        });
        var ui = run.Box!.Box!;
        ui.Stars(2);
        ui.Rate();
        // Reserved characters must be escaped or they would break the query: a bare & would start
        // a new field, so it becomes %26, and + becomes %2B. The "[2 Stars]" ending of the subject
        // comes from IncludeGivenRating.
        Assert.Equal("mailto:team@example.com?subject=Toll%20Lane%2B%20%26%20more%3F%20%5B2%20Stars%5D&body=Hi%2C%20100%25%20%3D%20a%2Bb", Assert.Single(run.Opened.Opened));
        Assert.Equal(0, store.GetInt(SaveKeys.RateRated));
        // The window does not have to vanish at once; thirty steps give it time to close.
        run.Frames(30);
        Assert.Null(run.Box!.Box);
        Assert.NotNull(new Run(store).Box);

        // Rates through the static entry point, as the window is already gone by now.
        RateBox.Rate(run.Session.World, 5);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.toll", run.Opened.Opened[^1]);
        Assert.Equal(1, store.GetInt(SaveKeys.RateRated));
        Assert.Null(new Run(store).Box);
    }

    [Fact]
    public void Without_a_star_the_rating_cannot_be_sent()
    {
        var run = new Run(Save());
        var ui = run.Box!.Box!;
        Assert.False(ui.RateInteractable);
        // Called directly, past the disabled button, to show that Rate itself does nothing without
        // a star and leaves the window open.
        ui.Rate();
        Assert.Empty(run.Opened.Opened);
        Assert.NotNull(run.Box.Box);
        ui.Stars(3);
        Assert.True(ui.RateInteractable);
        Assert.Equal(new[] { true, true, true, false, false }, ui.stars.Select(s => s.Color.Equals(ui.filledColor)));
        // Zero takes the rating back, so sending is blocked again.
        ui.Stars(0);
        Assert.False(ui.RateInteractable);
    }

    [Fact]
    public void Later_twice_moves_the_cooldown_start_to_the_second_press_and_holds_the_launch_prompt()
    {
        var store = Save();
        var now = Now;
        // The lambda captures the variable and not its value, so assigning to now moves this run's
        // clock.
        var run = new Run(store, clock: () => now);
        // A tick is 100 nanoseconds, so this division gives whole seconds, the unit in which the
        // press is stored.
        long seconds = Now.Ticks / 10_000_000L;
        RateBox.Later(run.Session.World);
        Assert.Equal(seconds.ToString(), store.GetString(SaveKeys.RatePostponeTime));
        now = Now.AddSeconds(100);
        RateBox.Later(run.Session.World);
        Assert.Equal((seconds + 100).ToString(), store.GetString(SaveKeys.RatePostponeTime));
        Assert.Equal(1, store.GetInt(SaveKeys.RatePostponed));
        // 59 minutes after the second press the next launch keeps quiet; after 61 it asks and clears the flag.
        now = Now.AddSeconds(100 + 59 * 60);
        Assert.Null(new Run(store, clock: () => now).Box!.Box);
        now = Now.AddSeconds(100 + 61 * 60);
        Assert.NotNull(new Run(store, clock: () => now).Box!.Box);
        Assert.Equal(0, store.GetInt(SaveKeys.RatePostponed));
    }

    /// <summary>
    /// The first run is session 1 of 3 and may not ask, yet its two events stay in the store for
    /// the next run.
    /// </summary>
    [Fact]
    public void Events_count_and_are_stored_even_in_a_session_that_may_not_ask()
    {
        var store = Save();
        var run = new Run(store, r => { r.ShowOnAlternateSessions = true; r.AlternateSessionCount = 3; r.CustomEventCount = 2; });
        Assert.False(run.Box!.RightSession);
        RateBox.IncreaseEventCount(run.Session.World);
        RateBox.IncreaseEventCount(run.Session.World);
        Assert.Equal(2, store.GetInt(SaveKeys.RateEventCount));
        Assert.Null(run.Box.Box);

        // Starts with the stored 2 events. The third brings no window and the fourth does, so
        // events carried over do not make the very next one ask.
        var right = new Run(store, r => { r.DisplayOnLaunch = false; r.CustomEventCount = 2; });
        Assert.Equal(2, right.Box!.EventCount);
        RateBox.IncreaseEventCount(right.Session.World);
        Assert.Null(right.Box.Box);
        RateBox.IncreaseEventCount(right.Session.World);
        Assert.NotNull(right.Box.Box);
    }

    [Fact]
    public void Unlocking_booth_4_counts_an_event()
    {
        var store = Save();
        // Opens booths 0 to 3, so booth 4 is the next one to unlock.
        for (int i = 0; i < 4; i++) store.SetInt(SaveKeys.Toll(i), 1);
        var run = new Run(store, r => r.DisplayOnLaunch = false);
        // Far more cash than needed, so the price cannot be what stops the unlock.
        run.Session.Refs.Wallet.AddCash(1e12f, false);
        run.Session.Refs.Booths.TollBoothes[4].UNLOCK();
        Assert.Equal(1, store.GetInt(SaveKeys.RateEventCount));
        Assert.NotNull(run.Box!.Box);
    }

    [Fact]
    public void Opting_out_ends_the_prompt_for_this_run_and_the_next()
    {
        var store = Save();
        var run = new Run(store);
        run.Box!.Box!.OptOut();
        Assert.Equal(1, store.GetInt(SaveKeys.RateOptedOut));
        // The prompt may take a moment to go, so its absence is checked after two steps.
        run.Frames(2);
        Assert.Null(run.Box);
        // With no live prompt, an event must be ignored without an error and leave the stored
        // count at 0.
        RateBox.IncreaseEventCount(run.Session.World);
        Assert.Equal(0, store.GetInt(SaveKeys.RateEventCount));
        Assert.Null(new Run(store).Box);
    }

    /// <summary>
    /// The refused rows cover something shaped like a command option, a bare file path, and two
    /// schemes that are neither web nor mail.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=x", true)]
    [InlineData("mailto:a@b.c?subject=x", true)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/env", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_opener_takes_only_web_and_mail_addresses(string address, bool allowed)
    {
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(address));
        // The return value alone is not enough: a refused address must not reach the recorder
        // either.
        Assert.Equal(allowed ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void Analytics_start_with_the_scene_and_again_on_the_answer_and_note_it_once()
    {
        var run = new Run(Save());
        var world = run.Session.World;
        // Loading and one step are enough for both starts, the second following the tracking
        // answer, which here is NotDetermined.
        Assert.Equal(2, world.Analytics.Initializations);
        Assert.Equal(TrackingAuthorization.NotDetermined, world.FindObjectOfType<AnalyticsManager>()!.LastAnswer);
        // Two starts must still leave a single information line, and the other log has to stay
        // empty.
        Assert.Single(world.Log.InfoLines, l => l.StartsWith("Analytics:"));
        Assert.Empty(world.Log.Lines);
    }
}
