/*
 * Hands the scene data's ad settings to the world's sponsor video (timings and failure rate) and
 * to a new AdsManager node kept in r.Ads (identifiers and placement limits).
 */
using System.Numerics;
using TollLane.Game.Services;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// The reward managers and the rewarded video's settings, from the scene data.
public static class RewardsBuilder
{
    public static void Managers(World world, HighwayData data, SceneRefs r, Transform managers)
    {
        var ads = data.Ads;
        var sponsor = world.Sponsor;
        sponsor.VideoSeconds = ads.VideoSeconds;
        sponsor.LoadSeconds = ads.LoadSeconds;
        sponsor.FailureRate = ads.FailureRate;
        r.Ads = Shapes.Node(world, "AdsManager", managers, Vector3.Zero).AddComponent<AdsManager>();
        r.Ads.adUnit_android_reward = ads.AdUnitId;
        r.Ads.sdkKey = ads.SdkKey;
        // Needs r.Ads from above; an empty Placements list sets no rule.
        foreach (var cap in ads.Placements) r.Ads.Allowance.SetRule(cap.Name, cap.CooldownSeconds, cap.DailyCap);
    }
}
