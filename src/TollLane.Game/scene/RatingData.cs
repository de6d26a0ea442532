/*
 * Adds the Rating section to HighwayData, a set of plain values that RatingBuilder.Build copies
 * into the RateBox without checking them, apart from parsing the style name. The initialisers
 * define the prompt when the data leaves a value out: strings are empty rather than null, except
 * the style, which names a box.
 */
namespace TollLane.Game.Scene;

/// The rating prompt's settings and texts.
public sealed partial class HighwayData
{
    /// <summary>
    /// Starts as an instance, so Build can read the settings when nothing has assigned them; a null
    /// here would make Build throw.
    /// </summary>
    public RatingData Rating { get; set; } = new();

    public sealed class RatingData
    {
        public bool ShowOnAlternateSessions { get; set; }
        public int AlternateSessionCount { get; set; } = 1;
        public float DelayAfterLaunch { get; set; }
        public bool DisplayOnLaunch { get; set; }
        public bool DisplayOnCustomEvent { get; set; }
        public bool RefreshCountEverySession { get; set; }
        public int CustomEventCount { get; set; }
        public bool RequireInternetConnection { get; set; }
        public bool IosInGameReview { get; set; }
        public bool ShowRateBoxWithInGameReviewPopup { get; set; } = true;
        public int MinRatingToPublish { get; set; }
        public bool EmailBadRating { get; set; }
        public string ToEmail { get; set; } = "";
        public string Subject { get; set; } = "";
        public string Text { get; set; } = "";
        public bool IncludeGivenRating { get; set; }
        public string Title { get; set; } = "";
        public string Message { get; set; } = "";
        public string RateButton { get; set; } = "";
        public string PostponeButton { get; set; } = "";
        public string OptOutButton { get; set; } = "";
        public float PostponeCooldownInMinutes { get; set; }
        public bool ShowAfterUpdate { get; set; }
        public bool ShowAfterUpdateOnIos { get; set; }
        public bool ShowAfterUpdateOnAndroid { get; set; }
        public string AppStoreAppId { get; set; } = "";
        /// <summary>
        /// Must match a member of RateBox.RateBoxes, including case. The default is also the key of
        /// the first box template.
        /// </summary>
        public string RateBoxStyle { get; set; } = "RateBoxUI01";
        /// The app's identifier in the store, and the store's address.
        public string AppId { get; set; } = "";
        public string StoreAddress { get; set; } = "";
        /// Where the connectivity check asks, and how long it waits.
        public string ConnectivityAddress { get; set; } = "";
        /// <summary>
        /// Counted in seconds, unlike the postpone cooldown, which is in minutes; both are copied
        /// unconverted.
        /// </summary>
        public float ConnectivityTimeoutSeconds { get; set; } = 3f;
    }
}
