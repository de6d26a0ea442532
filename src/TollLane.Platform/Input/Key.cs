namespace TollLane.Platform.Input;

/// The keyboard keys the platform reports, named as the desktop's window library names them.
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Tab, Backspace,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
}

public static class Keys
{
    /// How many keys there are; a key's number is its index into per-key tables.
    public static readonly int Count = Enum.GetValues<Key>().Length;

    static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// A key by its name: case does not matter, a "KEY_" prefix and underscores are dropped
    /// ("KEY_LEFT_ALT" is LeftAlt), and a single digit is the digit key ("1" is One).
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        if (s.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase)) s = s[4..];
        s = s.Replace("_", "");
        if (s.Length == 1 && s[0] >= '0' && s[0] <= '9') s = DigitNames[s[0] - '0'];
        if (s.Length == 0 || char.IsDigit(s[0])) return false;
        return Enum.TryParse(s, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// The digit key of 0 to 9.
    public static Key Digit(int n) => n is >= 0 and <= 9 ? Key.Zero + n : Key.None;
}
