using System.Text;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;

namespace TollLane.Game.Achievements;

/// The toast of a newly earned achievement: name, line and icon for a few seconds with a short sound,
/// one at a time from a queue. It waits while a panel the player is using covers the screen, and fades
/// away (its time held) while the pointer is over it, so it never sits on what the player aims at. It
/// takes no touches.
public sealed class AchievementToast : Component
{
    public const float FadeSeconds = 0.2f;

    public GameObject? box;
    public RectTransform? rect;
    public CanvasGroup? group;
    public Canvas? canvas;
    public UIText? caption, title, line;
    public UIImage? icon;
    public SoundSource? sound;
    public float seconds = 3f;

    readonly struct Entry
    {
        public readonly string Caption, Title, Line, Icon;
        public Entry(string caption, string title, string line, string icon) { Caption = caption; Title = title; Line = line; Icon = icon; }
    }

    readonly Queue<Entry> queue = new(16);
    readonly List<UIBehaviourBase> panels = new();
    readonly List<RectTransform?> cards = new();
    readonly StringBuilder names = new();
    bool showing;
    float shownFor;
    float alpha;

    public bool Showing => showing;
    public int Waiting => queue.Count;
    /// What the toast on screen says, for scripts and tests; empty while none shows.
    public string ShownTitle => showing ? title?.Text ?? "" : "";

    protected override void Awake()
    {
        box?.SetActive(false);
        if (group != null) group.Alpha = 0f;
    }

    protected override void Start()
    {
        // Panels are made with the scene; a reload makes a new set and a new toast.
        panels.Clear();
        World.FindObjectsOfType(panels, includeInactive: true);
        cards.Clear();
        for (int i = 0; i < panels.Count; i++) cards.Add(panels[i].GameObject.FindChild("Card")?.GetComponent<RectTransform>());
    }

    public void Enqueue(Achievement a) => queue.Enqueue(new Entry("Achievement earned", a.Name, a.Line, a.Data.Icon));

    /// Several earned at once without a toast each: one toast names them.
    public void EnqueueBatch(IReadOnlyList<Achievement> earned)
    {
        if (earned.Count == 0) return;
        if (earned.Count == 1) { Enqueue(earned[0]); return; }
        // One name only: two long ones would run past the toast.
        names.Clear();
        names.Append(earned[0].Name).Append(" and ").Append(earned.Count - 1).Append(earned.Count == 2 ? " other" : " others");
        queue.Enqueue(new Entry("Achievements earned", earned.Count + " achievements", names.ToString(), "star"));
    }

    protected override void Update()
    {
        if (!showing)
        {
            if (queue.Count == 0 || Blocked()) return;
            ShowNext();
        }
        float dt = Time.UnscaledDeltaTime;
        bool under = PointerOver();
        if (!under) shownFor += dt;
        bool leaving = shownFor >= seconds;
        float target = under || leaving ? 0f : 1f;
        alpha = target > alpha ? Math.Min(target, alpha + dt / FadeSeconds) : Math.Max(target, alpha - dt / FadeSeconds);
        if (group != null) group.Alpha = alpha;
        if (leaving && alpha <= 0f)
        {
            showing = false;
            box?.SetActive(false);
        }
    }

    void ShowNext()
    {
        var e = queue.Dequeue();
        if (caption != null) caption.Text = e.Caption;
        if (title != null) title.Text = e.Title;
        if (line != null) line.Text = e.Line;
        if (icon != null) icon.Sprite = e.Icon;
        showing = true;
        shownFor = 0f;
        alpha = 0f;
        if (group != null) group.Alpha = 0f;
        box?.SetActive(true);
        sound?.Play();
    }

    /// The toast waits while a video plays, a panel that covers the screen is open, or an open panel's
    /// card lies where the toast would.
    bool Blocked()
    {
        if (World.Sponsor.IsShowing) return true;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (!p.IsAlive || !p.IsOpen) continue;
            if (p.coversScreen) return true;
            var card = cards[i];
            if (card != null && rect != null && Overlap(card.GetScaledRect(), rect.GetScaledRect())) return true;
        }
        return false;
    }

    static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    bool PointerOver()
    {
        if (rect == null || canvas == null) return false;
        var p = World.Input.PointerPosition / canvas.ScaleFactor;
        return rect.GetScaledRect().Contains(p);
    }
}
