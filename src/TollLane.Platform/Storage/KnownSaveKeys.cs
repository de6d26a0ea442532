using System.Globalization;

namespace TollLane.Platform.Storage;

/// The keys a save may hold, each with the one type it is used with: plain names, and numbered keys
/// made of a prefix, an index in decimal without padding, and a suffix. Each feature adds its own; an
/// import is checked against the whole set, so nothing the game would never read gets in.
public sealed class KnownSaveKeys
{
    readonly Dictionary<string, StoredType> names = new(StringComparer.Ordinal);
    readonly List<(string Prefix, string Suffix, int Count, StoredType Type)> numbered = new();

    /// A key of this name and type.
    public KnownSaveKeys Add(string key, StoredType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (names.TryGetValue(key, out var known) && known != type)
            throw new InvalidOperationException($"save key '{key}' is already known as {known}, not {type}");
        names[key] = type;
        return this;
    }

    /// The keys prefix + i + suffix for i from 0 to count - 1.
    public KnownSaveKeys AddNumbered(string prefix, string suffix, int count, StoredType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        if (count > 0) numbered.Add((prefix, suffix, count, type));
        return this;
    }

    /// Null when the key is known with this value's type; otherwise why it is not.
    public string? Check(string key, StoredValue value)
    {
        if (!TryGetType(key, out var type)) return $"'{key}' is not a key of the game";
        return type == value.Type ? null : $"'{key}' holds {Name(value.Type)}, but the game keeps it as {Name(type)}";
    }

    /// Every reason the entries cannot be taken, one per refused key, in their order.
    public List<string> Refusals(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        var refused = new List<string>();
        foreach (var (key, value) in entries)
            if (Check(key, value) is string why) refused.Add(why);
        return refused;
    }

    public bool TryGetType(string key, out StoredType type)
    {
        if (names.TryGetValue(key, out type)) return true;
        foreach (var (prefix, suffix, count, t) in numbered)
        {
            if (key.Length <= prefix.Length + suffix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)
                || !key.EndsWith(suffix, StringComparison.Ordinal)) continue;
            var digits = key.AsSpan(prefix.Length, key.Length - prefix.Length - suffix.Length);
            // "Toll03" is not a key the game builds, nor is "Toll+3".
            if (digits.Length > 1 && digits[0] == '0') continue;
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= count) continue;
            type = t;
            return true;
        }
        type = default;
        return false;
    }

    static string Name(StoredType type) => type switch
    {
        StoredType.Int => "an int",
        StoredType.Float => "a float",
        _ => "a text",
    };
}
