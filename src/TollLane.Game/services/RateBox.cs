/*
 * Keeps the saved counters and flags behind a star-rating prompt and opens the box when they allow
 * it. Awake settles whether this prompt lives on, Start counts the session and may admit it, and
 * Update collects the connectivity checks begun by Start or CountEvent. Launches, game events and
 * Show all lead to SpawnRateBox. The box answers through the static Rate, Later and OptOut, which
 * look up the live prompt in the world and do nothing when there is none. Counters and flags sit
 * in the world's key-value store, so a later run starts from them.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Game.Services;

/// Asks for a store rating now and then: counts sessions and game events, decides whether this session
/// may ask, shows the star box, and routes the answer (store page, e-mail draft, later, never).
/// One per program run: it survives scene reloads, and a second one removes itself.
public sealed class RateBox : Component
{
    /// <summary>
    /// SpawnRateBox uses these member names as keys into boxTemplates, so renaming one without its
    /// template leaves the box unopened.
    /// </summary>
    public enum RateBoxes { RateBoxUI01 = 0, RateBoxUI02 = 1, RateBoxUI03 = 2 }

    public bool showOnAlternateSessions;
    /// <summary>
    /// With alternate sessions on, a value of 3 admits sessions 3, 6 and 9; zero admits none.
    /// </summary>
    public int alternateSessionCount = 1;
    /// <summary>
    /// Minutes, as LaunchCheck multiplies by 60: 0.5 waits 30 seconds.
    /// </summary>
    public float delayAfterLaunch;
    public bool displayOnLaunch;
    public bool displayOnCustomEvent;
    public bool refreshCountEverySession;
    public int customEventCount;
    public bool requireInternetConnection;
    public bool iosInGameReview;
    public bool showRateBoxWithInGameReviewPopup = true;
    public int minRatingToPublish;
    public bool emailBadRating;
    public string toEmail = "";
    public string subject = "";
    public string text = "";
    public bool includeGivenRating;
    public string title = "", message = "";
    public string rateButton = "", postponeButton = "", optOutButton = "";
    public float postponeCooldownInMinutes;
    public bool showAfterUpdate, showAfterUpdateOnIos;
    public bool showAfterUpdateOnAndroid;
    public string appStoreAppId = "";
    public RateBoxes rateBoxStyles = RateBoxes.RateBoxUI01;
    bool rightSession;
    int eventCount;

    // What this platform needs besides the settings.
    public string appVersion = "";
    public string appId = "";
    public string storeAddress = "";
    public string connectivityAddress = "";
    public float connectivityTimeoutSeconds = 3f;
    /// The box templates by name ("RateBoxUI01" ...); the layer the box is drawn on.
    public readonly Dictionary<string, Template> boxTemplates = new();
    public Template? canvasTemplate;

    /// <summary>
    /// Set by Remove so that Live and Start pass over this prompt even while its object still
    /// exists.
    /// </summary>
    bool removed;
    ConnectivityCheck? sessionCheck, eventCheck;
    int checkedSession;
    RateBoxUI? box;

    public bool RightSession => rightSession;
    public int EventCount => eventCount;
    public RateBoxUI? Box => box != null && box.IsAlive ? box : null;
    public bool Checking => sessionCheck != null || eventCheck != null;

    KeyValueStore Store => World.Store;

    /// The live prompt of this game, if any.
    public static RateBox? Live(World world)
    {
        var all = new List<RateBox>();
        world.FindObjectsOfType(all);
        foreach (var r in all) if (!r.removed && r.IsAlive) return r;
        return null;
    }

    protected override void Awake()
    {
        var live = Live(World);
        if (live != null && live != this)
        {
            Remove();
            return;
        }
        GameObject.KeepOnReload = true;
        rightSession = false;
        // The text -1 marks that no version is saved yet, so a first run records the current one.
        if (Store.GetString(SaveKeys.RateAppVersion, "-1") == "-1") Store.SetString(SaveKeys.RateAppVersion, appVersion);
        if (Store.GetInt(SaveKeys.RateRated, 0) == 1)
        {
            if (Store.GetString(SaveKeys.RateAppVersion, "-1") == appVersion)
            {
                Remove();
                return;
            }
            // Rated under another version: the new version is saved before the update switch is
            // read, so with the switch off the next run matches and stops at the test above.
            Store.SetString(SaveKeys.RateAppVersion, appVersion);
            if (!showAfterUpdateOnAndroid)
            {
                Remove();
                return;
            }
            ResetPrefs();
        }
        // ResetPrefs leaves the opt-out flag alone, so opting out outlasts an update.
        if (Store.GetInt(SaveKeys.RateOptedOut, 0) == 1) Remove();
    }

    protected override void Start()
    {
        if (removed) return;
        eventCount = refreshCountEverySession ? 0 : Store.GetInt(SaveKeys.RateEventCount, 0);
        int session = Saturating.Add(Store.GetInt(SaveKeys.RateSessionCount, 0), 1);
        Store.SetInt(SaveKeys.RateSessionCount, session);
        if (showOnAlternateSessions)
        {
            if (alternateSessionCount == 0 || session % alternateSessionCount != 0) return;
            if (requireInternetConnection)
            {
                checkedSession = session;
                sessionCheck = Check();
                return;
            }
        }
        rightSession = true;
        LaunchCheck();
    }

    ConnectivityCheck Check() => new(connectivityAddress, TimeSpan.FromSeconds(connectivityTimeoutSeconds));

    protected override void Update()
    {
        if (sessionCheck is { IsDone: true })
        {
            // The check is taken down before its result is used, so the result is handled once. A
            // failure restores the count: session 3 is saved back as 2, and the next start counts
            // 3 again and retries.
            bool ok = sessionCheck.Succeeded;
            sessionCheck = null;
            if (ok)
            {
                rightSession = true;
                LaunchCheck();
            }
            else Store.SetInt(SaveKeys.RateSessionCount, checkedSession - 1);
        }
        if (eventCheck is { IsDone: true })
        {
            // A failed check takes its event back. With customEventCount 5 and no event in
            // between, 5 drops to 4 and the next event reaches 5 again.
            bool ok = eventCheck.Succeeded;
            eventCheck = null;
            if (ok) SpawnRateBox();
            else
            {
                eventCount -= 1;
                Store.SetInt(SaveKeys.RateEventCount, eventCount);
            }
        }
    }

    void LaunchCheck()
    {
        if (!rightSession || !displayOnLaunch) return;
        // A postponed launch prompt waits out the cooldown, 30 minutes being 1800 seconds, and the
        // flag is then cleared so later launches skip this test.
        if (Store.GetInt(SaveKeys.RatePostponed, 0) != 0)
        {
            if (ElapsedSincePostponing() < postponeCooldownInMinutes * 60f) return;
            Store.SetInt(SaveKeys.RatePostponed, 0);
        }
        StartRoutine(ShowAfter(delayAfterLaunch * 60f));
    }

    IEnumerator ShowAfter(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        SpawnRateBox();
    }

    /// <summary>
    /// Ticks are 100 nanoseconds long, so ten million of them make a second; the fraction is
    /// dropped.
    /// </summary>
    long SecondsNow() => World.LocalTime.Now.Ticks / 10_000_000L;

    float ElapsedSincePostponing()
    {
        // A text that fails to parse leaves zero in `then`, which makes the elapsed time huge and
        // the cooldown over.
        long.TryParse(Store.GetString(SaveKeys.RatePostponeTime, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long then);
        return SecondsNow() - then;
    }

    public static void IncreaseEventCount(World world) => Live(world)?.CountEvent();

    // Building this booth is the moment the prompt counts among a booth's unlocks.
    const int RatedBoothUnlock = 4;

    /// Counts the unlock of booth `tollIndex` when it is the one the prompt counts.
    public static void BoothUnlocked(World world, int tollIndex)
    {
        if (tollIndex == RatedBoothUnlock) IncreaseEventCount(world);
    }

    void CountEvent()
    {
        // Saved ahead of the gates, so events also count in sessions that may not ask; with
        // customEventCount 5, counts 5, 10 and 15 pass the remainder test.
        eventCount = Saturating.Add(eventCount, 1);
        Store.SetInt(SaveKeys.RateEventCount, eventCount);
        if (customEventCount == 0 || eventCount % customEventCount != 0 || !rightSession) return;
        if (!requireInternetConnection)
        {
            SpawnRateBox();
            return;
        }
        if (ElapsedSincePostponing() < postponeCooldownInMinutes * 60f) return;
        if (eventCheck == null) eventCheck = Check();
        else
        {
            // A check is already under way for an earlier event: this one is not counted either way.
            eventCount -= 1;
            Store.SetInt(SaveKeys.RateEventCount, eventCount);
        }
    }

    public static void Show(World world) => Live(world)?.SpawnRateBox();

    void SpawnRateBox()
    {
        // Box reads as null once the old box is dead, so one box is open at a time and a closed
        // one makes room.
        if (Box != null) return;
        if (canvasTemplate == null || !boxTemplates.TryGetValue(rateBoxStyles.ToString(), out var template)) return;
        var layer = World.Instantiate(canvasTemplate);
        var go = World.Instantiate(template, layer.Transform);
        box = go.GetComponent<RateBoxUI>();
        box?.SetUIText(title, message, optOutButton, postponeButton, rateButton);
    }

    public static void Rate(World world, int rating) => Live(world)?.RateNow(rating);

    void RateNow(int rating)
    {
        // With a minimum of 4, ratings 4 and 5 mark the game as rated and open the store page; 3
        // opens the mail draft and leaves the flag untouched.
        if (rating >= minRatingToPublish)
        {
            Store.SetInt(SaveKeys.RateRated, 1);
            World.Opener.Open(storeAddress + "/store/apps/details?id=" + appId);
            return;
        }
        World.Opener.Open(MailTo(rating));
    }

    /// The e-mail draft for a low rating.
    public string MailTo(int rating)
    {
        // Subject Feedback with rating 2 becomes Feedback [2 Stars], escaped as
        // Feedback%20%5B2%20Stars%5D.
        string s = subject;
        if (includeGivenRating) s += " [" + rating.ToString(CultureInfo.InvariantCulture) + " Stars]";
        return "mailto:" + toEmail + "?subject=" + Escape(s) + "&body=" + Escape(text);
    }

    /// <summary>
    /// UrlEncode writes a space as a plus and a real plus as %2B, so the replacement touches spaces
    /// alone: a+b c gives a%2Bb%20c.
    /// </summary>
    public static string Escape(string value) => WebUtility.UrlEncode(value).Replace("+", "%20");

    public static void Later(World world)
    {
        var r = Live(world);
        if (r == null) return;
        r.Store.SetInt(SaveKeys.RatePostponed, 1);
        r.Store.SetString(SaveKeys.RatePostponeTime, r.SecondsNow().ToString(CultureInfo.InvariantCulture));
    }

    public static void OptOut(World world)
    {
        var r = Live(world);
        if (r == null) return;
        r.Store.SetInt(SaveKeys.RateOptedOut, 1);
        r.Remove();
    }

    public void ResetPrefs()
    {
        Store.SetInt(SaveKeys.RateSessionCount, 0);
        Store.SetInt(SaveKeys.RateEventCount, 0);
        Store.SetInt(SaveKeys.RateRated, 0);
        Store.SetInt(SaveKeys.RatePostponed, 0);
        Store.SetString(SaveKeys.RatePostponeTime, "0");
    }

    public void HardResetPrefs()
    {
        ResetPrefs();
        Store.SetInt(SaveKeys.RateOptedOut, 0);
        Store.SetString(SaveKeys.RateAppVersion, "-1");
    }

    void Remove()
    {
        removed = true;
        World.Destroy(GameObject);
    }
}
