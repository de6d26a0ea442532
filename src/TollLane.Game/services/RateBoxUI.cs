/*
 * Shows the star box and turns its buttons into one answer for the rating prompt. SetUIText fills
 * it and locks the rate button until Stars reports a rating above zero. Rate, Later and OptOut
 * share one path: Hide sets the hiding flag, starts the closing animation and schedules Die, and
 * the answer then goes to RateBox.
 */
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Services;

/// The star box: five stars, a rate button that takes a rating of one star or more, later and never.
public sealed class RateBoxUI : Component
{
    public const float HideSeconds = 0.2f;

    public UIBehaviourBase? showAnimation;
    public UIText? titleText, messageText;
    public GameObject? optOutButton;
    public UIText? optOutText;
    public GameObject? laterButton;
    public UIText? laterText;
    public CustomButton? rateButton;
    public UIImage? rateButtonImage;
    public UIText? rateText;
    public readonly List<UIImage> stars = new();
    public Rgba emptyColor = Palette.Track, filledColor = Palette.Gold;
    public Rgba rateColor = Palette.Green, rateOffColor = Palette.Grey;
    public int rating;
    bool rateInteractable;
    bool hiding;

    public bool RateInteractable => rateInteractable;

    protected override void Start() => showAnimation?.Open();

    public void SetUIText(string title, string message, string optOut, string later, string rate)
    {
        if (titleText != null) titleText.Text = title;
        if (messageText != null) messageText.Text = message;
        if (optOutText != null) optOutText.Text = optOut;
        if (laterText != null) laterText.Text = later;
        if (rateText != null) rateText.Text = rate;
        SetRateInteractable(false);
        // An empty label hides its button, so a box can be set up without never or later.
        if (string.IsNullOrEmpty(optOut)) optOutButton?.SetActive(false);
        if (string.IsNullOrEmpty(later)) laterButton?.SetActive(false);
    }

#pragma warning disable IDE1006 // the callers' name for the chosen rating
    public void Stars(int _rating)
#pragma warning restore IDE1006
    {
        rating = _rating;
        SetRateInteractable(_rating > 0);
        // A rating of 3 fills the stars at indexes 0, 1 and 2.
        for (int i = 0; i < stars.Count; i++) stars[i].Color = i < rating ? filledColor : emptyColor;
    }

    void SetRateInteractable(bool on)
    {
        rateInteractable = on;
        if (rateButtonImage != null) rateButtonImage.Color = on ? rateColor : rateOffColor;
    }

    public void Rate()
    {
        if (!rateInteractable || hiding) return;
        Hide();
        RateBox.Rate(World, rating);
    }

    public void Later()
    {
        if (hiding) return;
        Hide();
        RateBox.Later(World);
    }

    public void OptOut()
    {
        if (hiding) return;
        Hide();
        RateBox.OptOut(World);
    }

    void Hide()
    {
        // From here the buttons ignore further taps during the 0.2 seconds before Die, so a box
        // gives one answer.
        hiding = true;
        showAnimation?.Close();
        Invoke(nameof(Die), HideSeconds);
    }

    public void Die()
    {
        // RateBox places the box on a layer of its own, so the parent goes with it; without a
        // parent the box destroys itself.
        var top = Transform.Parent?.GameObject ?? GameObject;
        World.Destroy(top);
    }
}
