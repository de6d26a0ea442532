/*
 * Builds the header's diamond counter and shop button, then the shop panel with its scrolling
 * list. The DiamondWallet is created first because the labels and price buttons made later
 * register themselves with it. Rows are stacked from the top by a running y that Row advances, and
 * its final value sets the height of the scrolled content. Presses go to the ShopManager for
 * videos and to each row's TimeWarp for purchases with diamonds. The wallet and the shop are left
 * in SceneRefs for other code.
 */
using System.Globalization;
using System.Numerics;
using TollLane.Game.Rewards;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The diamond counter and shop button beside the cash counter, and the shop: a scrolling list with the
/// free diamonds and the free time warp for a video, then the time warps bought with diamonds.
public static class ShopPanelBuilder
{
    /// <summary>
    /// The list's measures depend on each other: the viewport is 464 wide from x 20 and ends at
    /// 484, just short of the scrollbar at 494, so a wider list means moving the bar and widening
    /// the card.
    /// </summary>
    const float RowHeight = 96f, RowGap = 10f, ListWidth = 460f;

    public static void Build(World world, Transform hud, HighwayData data, SceneRefs r)
    {
        // Must stay ahead of the first DiamondLabel call, which adds to this wallet's list.
        r.Diamonds = Shapes.Node(world, "DiamondWallet", hud, Vector3.Zero).AddComponent<DiamondWallet>();
        // Beside the cash counter, on the top row with the rest of the header.
        var counter = Rect(world, "DiamondCounter", hud, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(140, 14), new Vector2(150, 58));
        Image(counter, Palette.Badge, null, 0.5f);
        Image(At(world, "Icon", counter.Transform, 8, 9, 40, 40), Palette.Sky, "diamond", 0f).RaycastTarget = false;
        DiamondLabel(world, Text(At(world, "Count", counter.Transform, 50, 0, 92, 58), "20", 30f, Rgba.White, TextAlign.Center, true), r);

        var shopButton = Rect(world, "ShopButton", hud, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(300, 18), new Vector2(110, 50));
        Image(shopButton, Palette.Blue, null, 0.5f);
        Text(Fill(world, "Text", shopButton.Transform), "SHOP", 26f, Rgba.White, TextAlign.Center, true);
        // The button is wired to a component of its own, since the ShopManager does not exist yet
        // at this point.
        var opener = shopButton.AddComponent<OpenButtonShopButton>();
        Button(shopButton, opener.Click_Open, r.PressAnimation);
        r.Names["ShopButton"] = shopButton;

        var (root, panel) = Panel(world, "ShopPanel", 44, dim: true);
        var shop = root.AddComponent<ShopManager>();
        shop.myUIBehaviourBase = panel;
        // Set before the rows are built, as the free diamonds row prints this field and so shows
        // the same figure the shop holds.
        shop.diamondFromRV = data.Shop.DiamondFromRV;
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 560));
        Image(card, Palette.Card, null, 0.06f);
        Text(At(world, "Title", card.Transform, 24, 16, 200, 48), "SHOP", 40f, Palette.Gold, TextAlign.Left, true);
        var balance = At(world, "Balance", card.Transform, 250, 20, 140, 42);
        Image(balance, Palette.CardLight, null, 0.5f);
        Image(At(world, "Icon", balance.Transform, 6, 5, 32, 32), Palette.Sky, "diamond", 0f).RaycastTarget = false;
        DiamondLabel(world, Text(At(world, "Count", balance.Transform, 40, 0, 94, 42), "20", 26f, Rgba.White), r);
        var close = At(world, "Close", card.Transform, 452, 16, 48, 48);
        Image(close, Palette.CardLight, null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 28f, Rgba.White, TextAlign.Center, true);
        Button(close, shop.CloseShop, r.PressAnimation);
        r.Names["ShopClose"] = close;
        panel.closeButton = close;

        // The list: a masked viewport whose content scrolls, with its bar on the right.
        var viewport = At(world, "Viewport", card.Transform, 20, 80, ListWidth + 4, 460);
        // The rows ignore raycasts, so a press beside their buttons lands on this clear image,
        // which covers the whole viewport.
        Image(viewport, Palette.Clear, null, 0f);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        // The height is 0 until the rows have been counted; it is set at the end of the method.
        var content = At(world, "Content", viewport.Transform, 0, 0, ListWidth, 0);
        scroll.Content = content.GetComponent<RectTransform>();
        var bar = At(world, "Scrollbar", card.Transform, 494, 80, 10, 460);
        Image(bar, Palette.Track, null, 0.5f);
        // Anchors from zero to one with no size of its own stretch the handle over the whole bar.
        var handle = Rect(world, "Handle", bar.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image(handle, Palette.Faint, null, 0.5f);
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.Handle = handle.GetComponent<RectTransform>();
        scroll.VerticalScrollbar = scrollbar;
        shop.showScroll = scrollbar;

        // The next row's top edge. Each Row call moves it by 96 + 10, so the rows start at 0, 106,
        // 212 and so on.
        float y = 0f;
        var free = Row(world, content.Transform, "FreeDiamonds", ref y);
        Image(At(world, "Icon", free.Transform, 14, 20, 56, 56), Palette.Sky, "diamond", 0f).RaycastTarget = false;
        Text(At(world, "Title", free.Transform, 84, 14, 200, 34), "FREE DIAMONDS", 24f, Rgba.White, TextAlign.Left, true);
        Text(At(world, "Amount", free.Transform, 84, 50, 200, 30), "+" + shop.diamondFromRV.ToString(CultureInfo.CurrentCulture), 24f, Palette.Sky, TextAlign.Left);
        VideoButton(world, free.Transform, "WATCH", shop.ShowAdFreeDiamond, r, "ShopFreeDiamond", TollLane.Game.Services.VideoPlacements.FreeDiamond);

        // Counts the warps sold for diamonds and leaves the video one out, so the names run
        // TimeWarp0, TimeWarp1 and on, wherever the video warp stands in the data.
        int bought = 0;
        foreach (var w in data.Shop.TimeWarps)
        {
            var row = Row(world, content.Transform, w.ByVideo ? "FreeTimeWarp" : "TimeWarp" + bought, ref y);
            var warp = row.AddComponent<TimeWarp>();
            warp.minutes = w.Minutes;
            warp.GetByRV = w.ByVideo;
            warp.price = w.Price;
            Image(At(world, "Icon", row.Transform, 14, 20, 56, 56), Palette.Gold, "hourglass", 0f).RaycastTarget = false;
            // A video warp of 60 minutes reads "FREE 1 H WARP", and a bought one of 30 reads "30
            // MIN WARP".
            Text(At(world, "Title", row.Transform, 84, 14, 200, 34), (w.ByVideo ? "FREE " : "") + Minutes(w.Minutes) + " WARP", 24f, Rgba.White, TextAlign.Left, true);
            warp.rewardtext = Text(At(world, "Reward", row.Transform, 84, 50, 200, 30), "x0", 24f, Palette.Gold, TextAlign.Left);
            if (w.ByVideo)
            {
                VideoButton(world, row.Transform, "FREE", shop.ShowAdFreeTimeWarp, r, "TimeWarpFree", TollLane.Game.Services.VideoPlacements.FreeTimeWarp);
                // The click handler is not told which warp it is for, and the shop has this single
                // field for it. The data should hold one video warp, because a later one would
                // replace this reference and the "TimeWarpFree" name.
                shop.FreeTimeWarpRewardVideo = warp;
            }
            else
            {
                // Takes the same place as the video button in the other rows: x 310 to 446,
                // leaving 14 units to the row's right edge.
                var buy = At(world, "Buy", row.Transform, ListWidth - 150, 20, 136, 56);
                // Gives the wallet the button's background together with its price and its green,
                // which is what it needs to judge and colour the button by the balance.
                r.Diamonds.priceLooks.Add(new DiamondPriceLook { background = Image(buy, Palette.Green, null, 0.4f), price = w.Price, affordable = Palette.Green });
                Image(At(world, "Icon", buy.Transform, 12, 12, 32, 32), Palette.Sky, "diamond", 0f).RaycastTarget = false;
                Text(At(world, "Price", buy.Transform, 46, 0, 80, 56), w.Price.ToString(CultureInfo.CurrentCulture), 28f, Rgba.White, TextAlign.Center, true);
                // Buttons inside the list set onScrollRect; those outside it, such as close, do
                // not.
                Button(buy, warp.Click_Buy, r.PressAnimation).onScrollRect = true;
                r.Names["TimeWarp" + bought] = buy;
                bought++;
            }
            // Both kinds go into the list, in the order of the data.
            shop.timewarps.Add(warp);
        }
        // The gap after the last row is taken off. With four warps there are five rows, so y is
        // 530 and the height 520, of which the 460-unit viewport leaves 60 to scroll.
        content.GetComponent<RectTransform>()!.SizeDelta = new Vector2(ListWidth, y - RowGap);
        r.Shop = shop;
    }

    /// <summary>
    /// Whole hours are shown as hours and anything else stays in minutes: 120 gives "2 H", 90 gives
    /// "90 MIN", and 0 gives "0 H".
    /// </summary>
    static string Minutes(int minutes) => minutes % 60 == 0
        ? (minutes / 60).ToString(CultureInfo.CurrentCulture) + " H"
        : minutes.ToString(CultureInfo.CurrentCulture) + " MIN";

    /// <summary>
    /// Places a row at y, then moves y past it and its gap, so the order of calls is the order on
    /// screen.
    /// </summary>
    static GameObject Row(World world, Transform content, string name, ref float y)
    {
        var row = At(world, name, content, 0, y, ListWidth, RowHeight);
        Image(row, Palette.CardLight, null, 0.15f).RaycastTarget = false;
        y += RowHeight + RowGap;
        return row;
    }

    /// <summary>
    /// The name is the key in r.Names; the object itself is called "Video" in each row. The
    /// placement picks the cap that the waiting cover follows, so it must be the one onClick shows
    /// its video under.
    /// </summary>
    static void VideoButton(World world, Transform row, string label, Action onClick, SceneRefs r, string name, string placement)
    {
        var video = At(world, "Video", row, ListWidth - 150, 20, 136, 56);
        Image(video, Palette.Green, null, 0.4f);
        VideoIcon(world, video.Transform, 10, 12, 32);
        Text(At(world, "Label", video.Transform, 44, 0, 86, 56), label, 24f, Rgba.White, TextAlign.Center, true);
        Button(video, onClick, r.BreatheAnimation).onScrollRect = true;
        VideoWaitCover(world, video, placement);
        r.Names[name] = video;
    }

    /// <summary>
    /// Makes a text one of the wallet's displays. The header's counter and the shop's balance both
    /// pass through here, so they hang on the same list.
    /// </summary>
    static void DiamondLabel(World world, UIText text, SceneRefs r)
    {
        var setter = text.GameObject.AddComponent<ValueVisualSetter>();
        setter.valueText = text;
        r.Diamonds.diamondValueVisualsSetters.Add(setter);
    }
}
