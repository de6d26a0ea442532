namespace TollLane.Scripting;

/// The player's answers to the sponsor video: watch it to its end, close it early, or make the next
/// load fail, so every reward path and the load retries can be played without a window.
public static class ScriptVideo
{
    public static void Register(ScriptRunner runner) => runner.AddCommand("video", a => Video(runner, a));

    static void Video(ScriptRunner runner, string[] a)
    {
        if (a.Length != 1 || a[0] is not ("reward" or "close" or "fail"))
            throw new ScriptError("video takes reward, close or fail");
        var session = runner.Running();
        var video = session.World.Sponsor;
        if (a[0] == "fail")
        {
            video.FailNextLoad();
            return;
        }
        if (!video.IsShowing) throw new ScriptError("video " + a[0] + ": no video is showing (" + Describe(video.Current) + ")");
        if (a[0] == "reward") video.WatchToEnd();
        else video.Close();
        session.World.Store.Flush();
    }

    static string Describe(TollLane.Platform.Ads.SponsorVideo.State state) => state switch
    {
        TollLane.Platform.Ads.SponsorVideo.State.Ready => "one is loaded; press a video button first",
        TollLane.Platform.Ads.SponsorVideo.State.Loading => "one is still loading",
        _ => "none is loaded",
    };
}
