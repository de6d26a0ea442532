/*
 * Switches each entry's target on or off whenever ExperienceManager raises OnLevelChange, to which
 * it is subscribed only while enabled.
 */
using TollLane.Platform.Scene;

namespace TollLane.Game.Progression;

/// Shows scene objects from a given level on.
public sealed class ExperienceLevelVisualToggle : Component
{
    public struct Entry
    {
        public GameObject? Target;
        public int levelMin;
    }

    public readonly List<Entry> toggleExperienceObjects = new();
    ExperienceManager? manager;
    readonly Action<int> check;

    public ExperienceLevelVisualToggle() { check = CheckVisual; }

    protected override void OnEnable()
    {
        manager = Singleton<ExperienceManager>();
        if (manager != null) manager.OnLevelChange += check;
    }

    protected override void OnDisable()
    {
        if (manager != null) manager.OnLevelChange -= check;
    }

    public void CheckVisual(int level)
    {
        // Read from the manager, whose setter stores the level before raising the event; without a
        // manager it counts as 0, so only entries with levelMin 0 or less show.
        int current = manager?.ExperienceLevel ?? 0;
        foreach (var e in toggleExperienceObjects) e.Target?.SetActive(current >= e.levelMin);
    }
}
