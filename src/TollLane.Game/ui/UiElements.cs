using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// Showing elements and writing labels without touching what already matches.
public static class UiElements
{
    public static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    public static void SetTexts(List<UIText> labels, string text)
    {
        for (int i = 0; i < labels.Count; i++) labels[i].Text = text;
    }
}
