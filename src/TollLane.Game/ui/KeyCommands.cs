using TollLane.Game.Camera;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Platform.Input;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The desktop's keys. Each acts through the element a click would press, so whatever stops the
/// click (a tutorial blocker, a panel in front) stops the key as well. Panning with the arrow keys is
/// the camera's own (see MoveCamera).
public sealed class KeyCommands : Component
{
    /// Pressed by Esc when no panel is open.
    public GameObject? optionsButton;
    /// Pressed by U.
    public GameObject? globalPanelHandle;

    readonly List<UIBehaviourBase> panels = new();
    EventSystem? events;
    TollBoothManager? booths;
    MoveCamera? moveCamera;
    TutorialManager? tutorial;
    Services.RateBox? rating;

    /// What the last key did, for scripts and tests: the element it pressed, or why it did nothing.
    public string LastResult { get; private set; } = "";

    protected override void Start()
    {
        events = EventSystem.Of(World);
        booths = Singleton<TollBoothManager>();
        moveCamera = Singleton<MoveCamera>();
        tutorial = Singleton<TutorialManager>();
        rating = Services.RateBox.Live(World);
        // Panels are made with the scene; a reload makes a new set and a new one of this component.
        panels.Clear();
        World.FindObjectsOfType(panels, includeInactive: true);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.AnyKeyPressed) return;
        if (input.KeyPressed(Key.F11) || (input.KeyPressed(Key.Enter) && (input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt))))
            World.Display.ToggleFullscreen();
        // A sponsor video on screen has the keyboard to itself (Esc skips it).
        if (World.Sponsor.IsShowing) return;
        if (input.KeyPressed(Key.Escape)) Escape();
        if (input.KeyPressed(Key.U)) LastResult = PressResult(globalPanelHandle);
        if (input.KeyPressed(Key.Home)) GoToBooth(first: true);
        if (input.KeyPressed(Key.End)) GoToBooth(first: false);
        for (int n = 1; n <= 9; n++)
            if (input.KeyPressed(Keys.Digit(n))) OpenBooth(n - 1);
    }

    /// The top-most open panel's close button, or the options when no panel is open.
    public void Escape()
    {
        // The rating box comes over everything; Esc answers it with "later" (when it offers that).
        var box = rating != null && rating.IsAlive ? rating.Box : null;
        if (box != null && box.laterButton != null && box.laterButton.ActiveInHierarchy)
        {
            LastResult = PressResult(box.laterButton);
            return;
        }
        var top = TopOpenPanel();
        if (top == null)
        {
            LastResult = PressResult(optionsButton);
            return;
        }
        LastResult = top.closeButton != null ? PressResult(top.closeButton) : top.GameObject.Name + " has no close button";
    }

    /// The open panel drawn over every other open one; null when none is open.
    public UIBehaviourBase? TopOpenPanel()
    {
        UIBehaviourBase? top = null;
        int topOrder = int.MinValue;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (!p.IsAlive || !p.IsOpen) continue;
            int order = p.DrawLayer!.SortingOrder;
            // Equal layers: the later one in the scene is drawn over the earlier.
            if (top == null || order >= topOrder)
            {
                top = p;
                topOrder = order;
            }
        }
        return top;
    }

    void OpenBooth(int index)
    {
        if (booths == null || index >= booths.TollBoothes.Count) { LastResult = "there is no booth " + (index + 1); return; }
        var booth = booths.TollBoothes[index];
        if (!booth.Unlocked) { LastResult = "booth " + (index + 1) + " is not built"; return; }
        var gear = booth.goToUpgradeButton != null && booth.goToUpgradeButton.ActiveInHierarchy ? booth.goToUpgradeButton : booth.goToUpgradeButtonMAX;
        LastResult = PressResult(gear);
    }

    void GoToBooth(bool first)
    {
        var unlocked = booths?.UnlockTollBoothes;
        if (moveCamera == null || unlocked == null || unlocked.Count == 0) { LastResult = "no booth is built"; return; }
        // The camera's own pan is the element here: only while the player has it, as for a drag.
        if (!moveCamera.playerControl || (tutorial != null && tutorial.AnyBlockerShown) || TopOpenPanel() != null)
        {
            LastResult = "the camera is not the player's now";
            return;
        }
        var booth = first ? unlocked[0] : unlocked[^1];
        moveCamera.GO_TO(booth.Transform.Position.X);
        LastResult = "camera to booth " + (booth.TollIndex + 1);
    }

    string PressResult(GameObject? target)
    {
        if (target == null || target.IsDestroyed) return "nothing to press";
        return Press(target) ? "pressed " + target.Name : target.Name + " is blocked";
    }

    /// Presses the element as a click at its centre would: only when it is shown and nothing covers it
    /// there. An element off screen (a gear over a booth out of view) goes through unless something that
    /// covers the whole screen stands over it.
    public bool Press(GameObject target)
    {
        if (events == null || !target.ActiveInHierarchy) return false;
        var canvas = target.GetComponentInParent<Canvas>();
        var rt = target.GetComponent<RectTransform>();
        if (canvas == null || !canvas.Enabled || rt == null) return false;
        var at = rt.GetScaledRect().Center * canvas.ScaleFactor;
        bool onScreen = at.X >= 0 && at.Y >= 0 && at.X <= canvas.ScreenWidth && at.Y <= canvas.ScreenHeight;
        if (onScreen)
        {
            var hit = events.Raycast(at);
            if (hit == null || !IsWithin(hit, target)) return false;
        }
        else if (CoveredOffScreen(canvas.SortingOrder)) return false;
        return events.Press(target);
    }

    // Off screen nothing can be hit-tested, so what would stand over the element decides: a tutorial
    // blocker, the rating box, or an open panel whose shade covers the screen above the element's layer.
    bool CoveredOffScreen(int order)
    {
        if (tutorial != null && tutorial.AnyBlockerShown) return true;
        if (rating != null && rating.IsAlive && rating.Box != null) return true;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.IsAlive && p.coversScreen && p.IsOpen && p.DrawLayer!.SortingOrder > order) return true;
        }
        return false;
    }

    static bool IsWithin(GameObject hit, GameObject target)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }
}
