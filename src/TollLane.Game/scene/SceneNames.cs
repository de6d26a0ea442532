using TollLane.Platform.Physics;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// The scene's parts by the names scripts and tests use: interface elements ("LevelUp", "Unlock3") and
/// touch volumes by kind and index ("booth" 2, "road" 2). The builders fill it as they make the parts,
/// so a new panel or a new kind of volume is named where it is built.
public sealed class SceneNames
{
    readonly Dictionary<string, GameObject> elements = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<BoxCollider?>> volumes = new(StringComparer.Ordinal);
    readonly List<string> kinds = new();

    /// The interface element of that name.
    public GameObject this[string name]
    {
        get => elements.TryGetValue(name, out var go) ? go : throw new KeyNotFoundException("no interface element is named '" + name + "'");
        set => elements[name] = value;
    }

    public bool TryGetElement(string name, out GameObject element) => elements.TryGetValue(name, out element!);

    public void AddVolume(string kind, int index, BoxCollider volume)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (!volumes.TryGetValue(kind, out var list))
        {
            volumes[kind] = list = new List<BoxCollider?>();
            kinds.Add(kind);
        }
        while (list.Count <= index) list.Add(null);
        list[index] = volume;
    }

    /// The kinds of touch volume in the order they were first named.
    public IReadOnlyList<string> VolumeKinds => kinds;

    /// How many volumes of the kind there are (the highest index plus one); 0 for an unknown kind.
    public int VolumeCount(string kind) => volumes.TryGetValue(kind, out var list) ? list.Count : 0;

    public BoxCollider? Volume(string kind, int index) =>
        volumes.TryGetValue(kind, out var list) && index >= 0 && index < list.Count ? list[index] : null;
}
