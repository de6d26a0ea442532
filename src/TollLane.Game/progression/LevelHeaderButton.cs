/*
 * Draws the level badge from values ExperienceManager pushes in, and sends a click on the level-up
 * button back to its ClickLevelUpOpen. isOpened lets one click through per level-up;
 * SetLevelUpState(false), called once the reward is collected, resets it. UI references left null
 * are skipped.
 */
using System.Globalization;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Progression;

/// The level badge in the header: level number, progress bar and the level-up button.
public sealed class LevelHeaderButton : Component
{
    public UIText? levelNumber;
    public UIImage? fillingProgressBar;
    public UIImage? maxedProgressBar;
    public GameObject? levelUpButton;
    bool isOpened;
    bool isWaitingLevelUp;
    float targetFillamount;
    int shownLevel = int.MinValue;


    public void ClickLevelUp()
    {
        if (isOpened) return;
        isOpened = true;
        Singleton<ExperienceManager>()?.ClickLevelUpOpen();
    }

    public void SetLevelUpState(bool state)
    {
        isWaitingLevelUp = state;
        if (levelUpButton != null && levelUpButton.ActiveSelf != state) levelUpButton.SetActive(state);
        if (!state) isOpened = false;
    }

    public void SetFillingValue(float value)
    {
        targetFillamount = value;
        // Experience can pass the threshold, so 120 of 100 arrives as 1.2 and shows as a full bar.
        if (fillingProgressBar != null) fillingProgressBar.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    public void SetLevel(int level)
    {
        // A missing text leaves shownLevel alone, so the level is still written once levelNumber
        // is set.
        if (level == shownLevel || levelNumber == null) return;
        shownLevel = level;
        levelNumber.Text = string.Format(CultureInfo.CurrentCulture, "LVL {0}", level);
    }

    public void UpdateVisual()
    {
        // The level counts from zero: from 999 on, which the badge shows as LVL 1000, the maxed
        // bar takes over.
        bool maxed = (Singleton<ExperienceManager>()?.ExperienceLevel ?? 0) > 998;
        fillingProgressBar?.GameObject.SetActive(!maxed);
        maxedProgressBar?.GameObject.SetActive(maxed);
    }
}
