/*
 * Tests rewarded videos from loading to payout. Most tests drive the built-in sponsor video
 * through GameFixture or a script, and one swaps in ScriptedSdk to send notifications by hand. A
 * video is loaded, shown, earns its reward and is closed, and the tests check the retry delays,
 * the slowed game clock, the cash and the saved quit mark along that path.
 */
using TollLane.Game.Core;
using TollLane.Platform.Ads;
using TollLane.Platform.Storage;
using TollLane.Scripting;
using TollLane.Tests.Core;

namespace TollLane.Tests.Rewards;

public class AdsTests
{
    /// <summary>
    /// Booth 0 is unlocked before the caller's own changes, so those may override it. The wait
    /// matters because a video button does nothing until a video is loaded.
    /// </summary>
    static GameFixture Ready(Action<KeyValueStore>? before = null)
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); before?.Invoke(s); });
        g.Until(() => g.Refs.Ads.IsReady(), 5f, "the first video to load");
        return g;
    }

    [Fact]
    public void Failed_loads_back_off_on_game_time_and_a_good_load_starts_the_count_again()
    {
        var g = new GameFixture();
        var ads = g.Refs.Ads;
        var video = g.World.Sponsor;
        // Set before a step is run here, so that the loads waited for below fail.
        video.FailureRate = 1f;

        var waits = new List<double>();
        // Measures one wait from the failed load to the next request. The request count is read
        // only after the failure is seen, so the failed request itself isn't taken for the retry.
        // The 70-second limit leaves room for the longest wait of 64.
        void FailOnce()
        {
            int attempt = ads.RetryRewardAttempt;
            g.Until(() => ads.RetryRewardAttempt > attempt, 5f, "a load to fail");
            double failedAt = g.World.Clock.Time;
            int requests = video.LoadRequests;
            g.Until(() => video.LoadRequests > requests, 70f, "the retry");
            waits.Add(Math.Round(g.World.Clock.Time - failedAt, 1));
        }
        for (int i = 0; i < 7; i++) FailOnce();
        // The wait is 2 to the power of the attempt number, held at 64 from the sixth attempt on:
        // attempt 3 waits 8 seconds, attempt 7 would be 128 but waits 64.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits);

        video.FailureRate = 0f;
        g.Until(() => ads.IsReady(), 3f, "a load to succeed");
        Assert.Equal(0, ads.RetryRewardAttempt);

        // The next failure after a good load waits 2 s again.
        video.FailureRate = 1f;
        // Showing and closing uses up the loaded video, which makes the manager request another.
        // The failure rate is already back at 1, so that request fails as attempt 1.
        g.Refs.Experience.ShowAd();
        video.Close();
        waits.Clear();
        FailOnce();
        Assert.Equal(new double[] { 2 }, waits);
    }

    [Fact]
    public void The_game_crawls_at_a_thousandth_while_a_video_shows_and_runs_again_after()
    {
        var g = Ready();
        g.Refs.Experience.ShowAd();
        Assert.True(g.World.Sponsor.IsShowing);
        Assert.Equal(0.001f, g.World.Clock.TimeScale);
        double before = g.World.Clock.Time;
        g.Seconds(2f);
        // Two seconds of steps at a scale of 0.001 move the game clock by 0.002 seconds.
        Assert.Equal(0.002, g.World.Clock.Time - before, 4);
        g.World.Sponsor.Close();
        Assert.Equal(1f, g.World.Clock.TimeScale);
        // The next video loads for the next showing.
        g.Until(() => g.Refs.Ads.IsReady(), 3f, "the next video to load");
    }

    [Fact]
    public void Pausing_and_resuming_while_a_video_shows_keeps_the_game_at_its_crawl()
    {
        var g = Ready();
        g.Refs.Experience.ShowAd();
        // Resuming must bring back the scale of the video, not the normal 1, or the game would run
        // on behind it. Only closing the video restores full speed.
        g.Session.Pause(true);
        g.Frames(5);
        g.Session.Pause(false);
        double before = g.World.Clock.Time;
        g.Seconds(2f);
        Assert.Equal(0.001f, g.World.Clock.TimeScale);
        // Two real seconds after the resume's wait: a thousandth of the time since it ended, not half a second.
        Assert.InRange(g.World.Clock.Time - before, 0.0, 0.01);
        g.World.Sponsor.Close();
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void The_level_up_video_pays_five_times_once_watched_and_nothing_when_closed_early()
    {
        var g = Ready();
        var xp = g.Refs.Experience;
        xp.AddExperience(xp.ExperienceNeededAmount);
        xp.ClickLevelUpOpen();
        float reward = xp.CurrentReward;
        Assert.True(reward > 0f);
        float cash = g.Refs.Wallet.PlayerCashAmount;

        // First round: closed before the countdown ends, so there is no cash, the level stays 0
        // and the panel stays open for another try.
        xp.ShowAd();
        g.World.Sponsor.Close();
        Assert.Equal(cash, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(0, xp.ExperienceLevel);
        Assert.True(xp.RewardPanelIsOpen);

        g.Until(() => g.Refs.Ads.IsReady(), 3f, "the next video to load");
        xp.ShowAd();
        // Played to its end in the window: the reward comes with the countdown, the close button after.
        g.Until(() => g.World.Sponsor.RewardEarned, g.World.Sponsor.VideoSeconds + 1f, "the countdown to end");
        Assert.Equal(cash + reward * 5f, g.Refs.Wallet.PlayerCashAmount, 1);
        Assert.Equal(1, xp.ExperienceLevel);
        // The payout arrives while the video is still on screen, so the game is still slowed.
        // Closing restores the speed and must not pay a second time.
        Assert.Equal(0.001f, g.World.Clock.TimeScale);
        g.World.Sponsor.Close();
        Assert.Equal(1f, g.World.Clock.TimeScale);
        Assert.Equal(cash + reward * 5f, g.Refs.Wallet.PlayerCashAmount, 1);
    }

    [Fact]
    public void No_video_loaded_means_a_video_button_changes_nothing()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var xp = g.Refs.Experience;
        xp.AddExperience(xp.ExperienceNeededAmount);
        xp.ClickLevelUpOpen();
        float cash = g.Refs.Wallet.PlayerCashAmount;
        // Guards the premise: if a video had loaded by now, the checks below would test something
        // else.
        Assert.False(g.Refs.Ads.IsReady());
        xp.ShowAd();
        Assert.False(g.World.Sponsor.IsShowing);
        Assert.Equal(1f, g.World.Clock.TimeScale);
        Assert.Equal(cash, g.Refs.Wallet.PlayerCashAmount);
        // The placement is still empty, so the refused press didn't record one either.
        Assert.Equal("", g.Refs.Ads.CurrentPlacementRV);
    }

    [Fact]
    public void A_reward_runs_its_action_once_and_a_second_report_runs_nothing()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store);
        var sdk = new ScriptedSdk();
        // The SDK has to be in place before Load, so that the session's start-up calls reach it.
        // The key and user id are read after one step.
        session.World.Services.Use(sdk);
        session.Load();
        session.Step();
        Assert.Equal("USER_ID", sdk.UserId);
        // Checks only the form of the key: its length and that it holds nothing but ASCII letters
        // and digits.
        Assert.Equal(86, sdk.Key.Length);
        Assert.True(sdk.Key.All(char.IsAsciiLetterOrDigit));
        sdk.RaiseInitialized();
        Assert.Equal(1, sdk.Loads);
        sdk.Ready = true;

        int runs = 0;
        var ads = session.Refs.Ads;
        ads.ShowRewardVideo(() => runs++, "CollectX5", null);
        Assert.Equal("CollectX5", ads.CurrentPlacementRV);
        // The action belongs to one showing and is dropped once it has run, so a repeated report
        // finds nothing to run. Hiding the video then asks for the next one, the second load after
        // the one at initialization.
        sdk.RaiseReward();
        sdk.RaiseReward();
        Assert.Equal(1, runs);
        sdk.RaiseHidden();
        Assert.Equal(2, sdk.Loads);

        // A display failure asks for a new video at once.
        sdk.RaiseDisplayFailed();
        Assert.Equal(3, sdk.Loads);
    }

    [Fact]
    public void Pausing_resuming_and_quitting_each_mark_adquit()
    {
        var g = new GameFixture();
        Assert.False(g.Store.HasKey(SaveKeys.AdQuit));
        g.Session.Pause(true);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.AdQuit));
        // The key is deleted between steps so that each of the three events has to write the mark
        // itself.
        g.Store.DeleteKey(SaveKeys.AdQuit);
        g.Session.Pause(false);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.AdQuit));
        g.Store.DeleteKey(SaveKeys.AdQuit);
        g.Session.Quit();
        Assert.Equal(1, g.Store.GetInt(SaveKeys.AdQuit));
    }

    [Theory]
    [InlineData("video reward", "line 4: video reward: no video is showing (one is loaded; press a video button first)")]
    [InlineData("video close", "line 4: video close: no video is showing (one is loaded; press a video button first)")]
    [InlineData("video watch", "line 4: video takes reward, close or fail")]
    public void A_video_answer_needs_a_video_on_screen(string line, string error)
    {
        var failure = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter()).Run(new[] { "set int Tutorial 1", "load", "until AdsManager 0 VideoReady == true 3", line });
        Assert.Equal(error, failure);
    }

    [Fact]
    public void A_script_fails_the_next_load_and_the_retry_brings_a_video()
    {
        var output = new StringWriter();
        // The first retry comes 2 seconds after the failure, so at 1.9 seconds the video is still
        // not ready and false is printed. The later success resets the attempt count, which prints
        // 0.
        var failure = new ScriptRunner(KeyValueStore.InMemory(), output).Run(new[]
        {
            "set int Tutorial 1", "load", "video fail",
            "until AdsManager 0 RetryRewardAttempt == 1 3",
            "wait 1.9", "print AdsManager 0 VideoReady",
            "until AdsManager 0 VideoReady == true 2",
            "print AdsManager 0 RetryRewardAttempt",
        });
        Assert.Null(failure);
        Assert.Equal("VALUE false\nVALUE 0\n", output.ToString().Replace("\r", ""));
    }

    /// An SDK the test answers by hand, to report what the sponsor video never would.
    sealed class ScriptedSdk : IAdvertisingSdk
    {
        public string Key = "", UserId = "";
        public int Loads;
        public bool Ready;
        public event Action? Initialized;
        public event Action<string>? RewardedAdLoaded;
        public event Action<string, string>? RewardedAdLoadFailed;
        public event Action<string>? RewardedAdDisplayed;
        public event Action<string, string>? RewardedAdDisplayFailed;
        public event Action<string>? RewardedAdClicked;
        public event Action<string>? RewardedAdHidden;
        public event Action<string, AdReward>? RewardedAdReceivedReward;
        public event Action<string, double>? RewardedAdRevenuePaid;
        public void SetSdkKey(string sdkKey) => Key = sdkKey;
        public void SetUserId(string userId) => UserId = userId;
        /// <summary>
        /// Answers nothing by itself, so the test picks the moment of initialization with
        /// RaiseInitialized.
        /// </summary>
        public void InitializeSdk() { }
        /// <summary>
        /// Only counts requests; no loaded or failed notification follows.
        /// </summary>
        public void LoadRewardedAd(string adUnitId) => Loads++;
        public bool IsRewardedAdReady(string adUnitId) => Ready;
        /// <summary>
        /// Reports the display and nothing more. Reward, hiding and failure come only when the test
        /// raises them, in the order it chooses.
        /// </summary>
        public void ShowRewardedAd(string adUnitId) => RewardedAdDisplayed?.Invoke(adUnitId);
        public void RaiseInitialized() => Initialized?.Invoke();
        public void RaiseReward() => RewardedAdReceivedReward?.Invoke("", new AdReward("coins", 1));
        public void RaiseHidden() => RewardedAdHidden?.Invoke("");
        public void RaiseDisplayFailed() => RewardedAdDisplayFailed?.Invoke("", "test");
        // Unused notifications still have to exist on an SDK.
        public void RaiseRest() { RewardedAdLoaded?.Invoke(""); RewardedAdLoadFailed?.Invoke("", ""); RewardedAdClicked?.Invoke(""); RewardedAdRevenuePaid?.Invoke("", 0); }
    }
}
