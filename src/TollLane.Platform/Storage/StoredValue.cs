/*
 * Holds one save value as a tag plus a field per type. The factories fill the tagged field and
 * leave the others at zero or null, so equality and hashing can cover every field without checking
 * the tag.
 */
namespace TollLane.Platform.Storage;

/// <summary>
/// SaveWriter stores the member's number in the type column (Int 0, Float 1, String 2), so after a
/// reorder, rows already written would keep the old numbers.
/// </summary>
public enum StoredType
{
    Int,
    Float,
    String,
}

/// One saved value. Only the field matching Type is meaningful.
public readonly struct StoredValue : IEquatable<StoredValue>
{
    public StoredType Type { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    /// <summary>
    /// default(StoredValue) bypasses this constructor and equals FromInt(0).
    /// </summary>
    StoredValue(StoredType type, int i, float f, string? s)
    {
        Type = type;
        Int = i;
        Float = f;
        String = s;
    }

    public static StoredValue FromInt(int value) => new(StoredType.Int, value, 0f, null);

    public static StoredValue FromFloat(float value) => new(StoredType.Float, 0, value, null);

    public static StoredValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(StoredType.String, 0, 0f, value);
    }

    // Floats compare by bits so that NaN equals itself and -0 differs from +0, matching what is saved.
    public bool Equals(StoredValue other) =>
        Type == other.Type
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    /// <summary>
    /// Hashes the float's bits, as Equals compares them, so equal values share a hash, NaN
    /// included.
    /// </summary>
    public override int GetHashCode() =>
        HashCode.Combine(Type, Int, BitConverter.SingleToInt32Bits(Float), String);

    public static bool operator ==(StoredValue left, StoredValue right) => left.Equals(right);

    public static bool operator !=(StoredValue left, StoredValue right) => !left.Equals(right);

    public override string ToString() => Type switch
    {
        StoredType.Int => $"Int {Int}",
        StoredType.Float => $"Float {Float:R}",
        _ => $"String \"{String}\"",
    };
}
