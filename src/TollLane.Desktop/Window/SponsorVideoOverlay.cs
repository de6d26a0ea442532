/*
 * Draws a sponsor video as a full-window overlay and turns presses and escape into calls on the
 * SponsorVideo, which supplies the showing state, the elapsed time and whether the reward is
 * earned. Draw recomputes the card and button rectangles from the window size, and TakeInput tests
 * presses against those same fields, so a hit is judged by the layout last drawn. Input is
 * withheld by clearing the shared InputReading, so TakeInput has to run before the game reads it.
 * Texts are kept as ready null-terminated bytes, so drawing a frame builds no strings.
 */
using System.Numerics;
using Raylib_cs;
using TollLane.Platform.Ads;
using TollLane.Platform.Input;

namespace TollLane.Desktop.Window;

/// The sponsor video over the whole window: a title, a card with a little animation and a countdown;
/// once the countdown is over, a close button. Skipping earlier closes it without the reward. While it
/// shows, the game sees no pointer at all.
public sealed class SponsorVideoOverlay
{
    static readonly Color Backdrop = new(8, 10, 18, 235);
    static readonly Color CardColor = new(30, 38, 56, 255);
    static readonly Color Road = new(70, 76, 88, 255);
    static readonly Color Gold = new(255, 213, 74, 255);
    static readonly Color Green = new(67, 160, 71, 255);
    static readonly Color Faint = new(255, 255, 255, 150);
    static readonly Color Track = new(255, 255, 255, 40);
    /// <summary>
    /// Highest number of seconds with a label of its own; Draw clamps to it, so a longer wait reads
    /// 120 until it drops below that.
    /// </summary>
    const int MaxCountdown = 120;

    readonly UiFont font;
    readonly byte[] title = UiFont.NullTerminated("Sponsor video");
    readonly byte[] brand = UiFont.NullTerminated("TURBO TOLLS");
    readonly byte[] slogan = UiFont.NullTerminated("Every lane a fast lane.");
    readonly byte[] earned = UiFont.NullTerminated("Reward earned!");
    readonly byte[] close = UiFont.NullTerminated("Close");
    readonly byte[] skip = UiFont.NullTerminated("Skip (no reward)");
    readonly byte[][] countdown = new byte[MaxCountdown + 1][];
    /// <summary>
    /// Set by a press anywhere while the video shows, and cleared once the video is gone and the
    /// pointer is up. Without it, a press still held when the video closes would reach the game.
    /// </summary>
    bool swallowUntilRelease;
    /// <summary>
    /// Written by Layout during Draw and read by TakeInput; zero-sized until the first draw, so no
    /// press can hit them before then.
    /// </summary>
    Rectangle closeButton, skipButton, card;

    public SponsorVideoOverlay(UiFont font)
    {
        this.font = font;
        for (int i = 0; i <= MaxCountdown; i++) countdown[i] = UiFont.NullTerminated("Reward in " + i + " s");
    }

    /// Takes the frame's pointer while the video shows (the game gets none of it), and until the button
    /// that closed it is let go.
    public void TakeInput(SponsorVideo video, InputReading reading, bool escape)
    {
        if (!video.IsShowing)
        {
            if (swallowUntilRelease)
            {
                // The frame that sees the release is still cleared below, so the game gets input
                // again from the next one.
                if (!reading.Held) swallowUntilRelease = false;
                reading.Clear();
            }
            return;
        }
        if (reading.Pressed)
        {
            var p = reading.Pointer;
            // RewardEarned picks the button here just as it does in Draw, so only the visible one
            // responds. A press elsewhere on the card counts as a click and leaves the video open.
            if (video.RewardEarned && Raylib.CheckCollisionPointRec(p, closeButton)) video.Close();
            else if (!video.RewardEarned && Raylib.CheckCollisionPointRec(p, skipButton)) video.Close();
            else if (Raylib.CheckCollisionPointRec(p, card)) video.Click();
            swallowUntilRelease = true;
        }
        else if (escape) video.Close();
        reading.Clear();
    }

    public void Draw(SponsorVideo video, int width, int height, Vector2 mouse)
    {
        if (!video.IsShowing) return;
        Layout(width, height);
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        float unit = MathF.Min(width / 1280f, height / 720f);
        Centered(title, width * 0.5f, card.Y - 70f * unit, 40f * unit, Color.White);

        Raylib.DrawRectangleRounded(card, 0.08f, 8, CardColor);
        // The card's animation: a car crossing a road in a loop, the brand bouncing gently above it.
        float t = video.ShownFor;
        float bob = MathF.Sin(t * 4f) * 6f * unit;
        Centered(brand, card.X + card.Width * 0.5f, card.Y + 40f * unit + bob, 56f * unit, Gold);
        Centered(slogan, card.X + card.Width * 0.5f, card.Y + 120f * unit, 28f * unit, Faint);
        var road = new Rectangle(card.X + 30f * unit, card.Y + card.Height - 110f * unit, card.Width - 60f * unit, 50f * unit);
        Raylib.DrawRectangleRec(road, Road);
        // The bound stops a dash's width short of the road's right edge, so the last dash does not
        // stick out.
        for (float x = road.X + 10f * unit; x < road.X + road.Width - 30f * unit; x += 60f * unit)
            Raylib.DrawRectangleRec(new Rectangle(x, road.Y + road.Height * 0.5f - 2f * unit, 30f * unit, 4f * unit), Faint);
        // The fraction of a crossing, repeating about every 2.2 seconds; at t = 3, 1.35 wraps to
        // 0.35. The car's own width is taken off the travel below, keeping it on the road.
        float lap = (t * 0.45f) % 1f;
        float carX = road.X + lap * (road.Width - 90f * unit);
        var car = new Rectangle(carX, road.Y + 8f * unit, 90f * unit, 34f * unit);
        Raylib.DrawRectangleRounded(car, 0.4f, 6, new Color(229, 57, 53, 255));
        Raylib.DrawCircleV(new Vector2(car.X + 20f * unit, car.Y + car.Height), 8f * unit, Color.Black);
        Raylib.DrawCircleV(new Vector2(car.X + car.Width - 20f * unit, car.Y + car.Height), 8f * unit, Color.Black);

        // Countdown bar and text under the card.
        float shown = video.VideoSeconds > 0 ? Math.Clamp(video.ShownFor / video.VideoSeconds, 0f, 1f) : 1f;
        var bar = new Rectangle(card.X, card.Y + card.Height + 24f * unit, card.Width, 14f * unit);
        Raylib.DrawRectangleRounded(bar, 1f, 6, Track);
        // The fill is the share of the video shown: 15 of 30 seconds gives half. A length of zero
        // or less counts as full, which avoids the division.
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * shown, bar.Height), 1f, 6, Gold);
        if (video.RewardEarned)
        {
            Centered(earned, width * 0.5f, bar.Y + 30f * unit, 30f * unit, Gold);
            bool over = Raylib.CheckCollisionPointRec(mouse, closeButton);
            Raylib.DrawRectangleRounded(closeButton, 0.5f, 8, over ? new Color(90, 190, 95, 255) : Green);
            Centered(close, closeButton.X + closeButton.Width * 0.5f, closeButton.Y + closeButton.Height * 0.5f - 17f * unit, 34f * unit, Color.White);
        }
        else
        {
            // Rounding up keeps "1 s" on screen through the last fraction of a second; the clamp
            // keeps the index inside the label array.
            int left = Math.Clamp((int)MathF.Ceiling(video.SecondsLeft), 0, MaxCountdown);
            Centered(countdown[left], width * 0.5f, bar.Y + 30f * unit, 30f * unit, Color.White);
            bool over = Raylib.CheckCollisionPointRec(mouse, skipButton);
            Raylib.DrawRectangleRounded(skipButton, 0.5f, 6, over ? new Color(255, 255, 255, 60) : Track);
            Centered(skip, skipButton.X + skipButton.Width * 0.5f, skipButton.Y + skipButton.Height * 0.5f - 11f * unit, 22f * unit, Faint);
        }
    }

    void Layout(int width, int height)
    {
        // The tighter window side sets the scale, so the 1280 by 720 design fits any shape: 1920
        // by 1080 gives 1.5, 1280 by 1080 gives 1. Draw computes the same unit, and the two must
        // stay equal.
        float unit = MathF.Min(width / 1280f, height / 720f);
        float cw = 640f * unit, ch = 340f * unit;
        card = new Rectangle(width * 0.5f - cw * 0.5f, height * 0.5f - ch * 0.5f - 30f * unit, cw, ch);
        closeButton = new Rectangle(width * 0.5f - 130f * unit, card.Y + card.Height + 90f * unit, 260f * unit, 64f * unit);
        skipButton = new Rectangle(width - 250f * unit, 24f * unit, 226f * unit, 44f * unit);
    }

    /// <summary>
    /// Centres across only: y is the text's top, which is why button labels pass the button's
    /// middle less half the text size.
    /// </summary>
    void Centered(byte[] text, float cx, float y, float size, Color color)
    {
        var m = font.Measure(text, size);
        font.Draw(text, new Vector2(MathF.Round(cx - m.X * 0.5f), MathF.Round(y)), size, color);
    }
}
