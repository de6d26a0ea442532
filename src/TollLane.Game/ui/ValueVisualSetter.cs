using System.Numerics;
using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// A label that shows one amount as cash text.
public sealed class ValueVisualSetter : Component
{
    public UIText? valueText;
    BigInteger cachedValue;
    // Text is only re-formatted when the whole amount changes.
    bool hasShown;
    // A float amount is kept as its whole float (a big integer of it would allocate on every change).
    bool fromFloat;
    float lastWhole;
    readonly NotationLookup notation = new();

    public BigInteger CachedValue => fromFloat ? UnitConversion.Truncate(lastWhole) : cachedValue;

    protected override void Start()
    {
        cachedValue = BigInteger.Zero;
        fromFloat = false;
        hasShown = false;
    }

    public void SetValue(int targetValue, bool lerp) { if (!lerp) Store(new BigInteger(targetValue)); }
    public void SetValue(BigInteger targetValue, bool lerp) { if (!lerp) Store(targetValue); }

    public void SetValue(float targetValue, bool lerp)
    {
        if (lerp) return;
        float whole = float.IsFinite(targetValue) ? MathF.Truncate(targetValue) : 0f;
        if (hasShown && valueText != null && fromFloat && whole == lastWhole) return;
        fromFloat = true;
        lastWhole = whole;
        UpdateText();
    }

    void Store(BigInteger value)
    {
        if (hasShown && value == CachedValue && valueText != null) return;
        cachedValue = value;
        fromFloat = false;
        UpdateText();
    }

    /// The next SetValue writes the text even for the same amount (the notation changed).
    public void Invalidate() => hasShown = false;

    public void UpdateText()
    {
        if (valueText == null) return;
        var n = notation.Get(World);
        // Formatted into the label's own buffer: the counter changes with every payment.
        Span<char> buffer = stackalloc char[UnitConversion.MaxLength];
        int length = fromFloat ? UnitConversion.CashUnit(lastWhole, n, buffer) : UnitConversion.CashUnit(cachedValue, n, buffer);
        valueText.SetText(buffer[..length]);
        hasShown = true;
    }
}
