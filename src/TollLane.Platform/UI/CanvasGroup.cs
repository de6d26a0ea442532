using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Transparency, interactivity and touch blocking for an element and its children.
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
