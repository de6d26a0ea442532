/*
 * Creates the analytics node under the managers transform and, apart from it, the object carrying
 * the RateBox, then copies the rating settings from the data into that component. The boxes are
 * not built at this point: Build registers a canvas template and three box templates, and their
 * delegates create objects when invoked. A box delegate fetches the scene references at that
 * moment, adds a RateBoxUI, hands it the texts and buttons, and enters the buttons in the scene's
 * names. The three boxes share one layout and differ in name and card colour.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Services;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene;

/// The rating prompt with its settings from the data, its box templates, and the analytics start-up.
public static class RatingBuilder
{
    public static void Build(World world, HighwayData data, Func<SceneRefs> refs, Transform managers)
    {
        Shapes.Node(world, "AnalyticsManager", managers, Vector3.Zero).AddComponent<AnalyticsManager>();
        var d = data.Rating;
        // Its own root: the prompt outlives the scene it was made with.
        var rb = new GameObject(world, "RateBox").AddComponent<RateBox>();
        rb.showOnAlternateSessions = d.ShowOnAlternateSessions;
        rb.alternateSessionCount = d.AlternateSessionCount;
        rb.delayAfterLaunch = d.DelayAfterLaunch;
        rb.displayOnLaunch = d.DisplayOnLaunch;
        rb.displayOnCustomEvent = d.DisplayOnCustomEvent;
        rb.refreshCountEverySession = d.RefreshCountEverySession;
        rb.customEventCount = d.CustomEventCount;
        rb.requireInternetConnection = d.RequireInternetConnection;
        rb.iosInGameReview = d.IosInGameReview;
        rb.showRateBoxWithInGameReviewPopup = d.ShowRateBoxWithInGameReviewPopup;
        rb.minRatingToPublish = d.MinRatingToPublish;
        rb.emailBadRating = d.EmailBadRating;
        rb.toEmail = d.ToEmail;
        rb.subject = d.Subject;
        rb.text = d.Text;
        rb.includeGivenRating = d.IncludeGivenRating;
        rb.title = d.Title;
        rb.message = d.Message;
        rb.rateButton = d.RateButton;
        rb.postponeButton = d.PostponeButton;
        rb.optOutButton = d.OptOutButton;
        rb.postponeCooldownInMinutes = d.PostponeCooldownInMinutes;
        rb.showAfterUpdate = d.ShowAfterUpdate;
        rb.showAfterUpdateOnIos = d.ShowAfterUpdateOnIos;
        rb.showAfterUpdateOnAndroid = d.ShowAfterUpdateOnAndroid;
        rb.appStoreAppId = d.AppStoreAppId;
        // Enum.Parse is case-sensitive and throws on an empty or unknown name, so a misspelt style
        // in the data stops the build here, before the templates are registered.
        rb.rateBoxStyles = Enum.Parse<RateBox.RateBoxes>(d.RateBoxStyle);
        rb.appId = d.AppId;
        rb.storeAddress = d.StoreAddress;
        rb.connectivityAddress = d.ConnectivityAddress;
        rb.connectivityTimeoutSeconds = d.ConnectivityTimeoutSeconds;
        rb.appVersion = GameVersion.Number;
        // The delegate ignores its parent argument, while the box templates pass theirs on to
        // Fill.
        rb.canvasTemplate = new Template("Canvas", (w, parent) => Layer(w, "Canvas", 100));
        // The prompt outlives this load: its boxes name their buttons in the scene that shows them.
        rb.boxTemplates["RateBoxUI01"] = Box("RateBoxUI01", Palette.Card, refs);
        // The key equals the name given to Box, which also names the root object; keep the two the
        // same when adding a style.
        rb.boxTemplates["RateBoxUI02"] = Box("RateBoxUI02", Palette.Badge, refs);
        rb.boxTemplates["RateBoxUI03"] = Box("RateBoxUI03", Rgba.Hex(0x263238), refs);
    }

    // The box: title, message, five stars, then rate, later and never.
    static Template Box(string name, Rgba cardColor, Func<SceneRefs> refs) => new(name, (world, parent) =>
    {
        // Resolved on each run, so the press animation and the names come from the scene current
        // at that time. Calling it outside the lambda would tie the boxes to the references that
        // existed at registration.
        var r = refs();
        var root = Fill(world, name, parent!);
        root.AddComponent<CanvasGroup>();
        Image(Fill(world, "Shade", root.Transform), Palette.Shade, null, 0f);
        var show = root.AddComponent<UIBehaviourBase>();
        show.affectGroupTouch = true;
        show.useFade = true;
        show.useFadeOut = true;
        show.fadeSpeed = 0.18f;
        show.coversScreen = true;
        var ui = root.AddComponent<RateBoxUI>();
        ui.showAnimation = show;
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 400));
        Image(card, cardColor, null, 0.08f);
        // Title, message and button labels start empty; they are filled through the fields of ui,
        // not here.
        ui.titleText = Text(At(world, "Title", card.Transform, 0, 18, 520, 46), "", 36f, Palette.Gold, TextAlign.Center, true);
        ui.messageText = Text(At(world, "Message", card.Transform, 0, 70, 520, 30), "", 22f, Palette.Pale);
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one i for all its closures, so a handler that captured i would see
            // its final value, 5. This copy lets the stars report 1 to 5.
            int stars = i + 1;
            // Stars are 76 wide with a gap of 10: they start at 50, 136, 222, 308 and 394, and the
            // last ends at 470, leaving 50 on both sides of the 520 card.
            var star = At(world, "Star" + stars, card.Transform, 50 + i * 86, 116, 76, 76);
            ui.stars.Add(Image(star, Palette.Track, "star", 0f));
            Button(star, () => ui.Stars(stars), r.PressAnimation);
            r.Names["RateStar" + stars] = star;
        }
        var rate = At(world, "Rate", card.Transform, 110, 216, 300, 64);
        ui.rateButtonImage = Image(rate, Palette.Grey, null, 0.4f);
        ui.rateText = Text(Fill(world, "Label", rate.Transform), "", 28f, Rgba.White, TextAlign.Center, true);
        // The label fills the button and lies over it. Taken out of raycasts, it lets the press
        // reach the button beneath; the other two labels need the same.
        ui.rateText.RaycastTarget = false;
        ui.rateButton = Button(rate, ui.Rate, r.PressAnimation);
        r.Names["RateRate"] = rate;
        var later = At(world, "Later", card.Transform, 40, 304, 210, 54);
        Image(later, Palette.CardLight, null, 0.4f);
        ui.laterText = Text(Fill(world, "Label", later.Transform), "", 22f, Rgba.White);
        ui.laterText.RaycastTarget = false;
        Button(later, ui.Later, r.PressAnimation);
        ui.laterButton = later;
        r.Names["RateLater"] = later;
        var never = At(world, "OptOut", card.Transform, 270, 304, 210, 54);
        Image(never, Palette.CardLight, null, 0.4f);
        ui.optOutText = Text(Fill(world, "Label", never.Transform), "", 22f, Palette.Faint);
        ui.optOutText.RaycastTarget = false;
        Button(never, ui.OptOut, r.PressAnimation);
        ui.optOutButton = never;
        r.Names["RateOptOut"] = never;
        return root;
    });
}
