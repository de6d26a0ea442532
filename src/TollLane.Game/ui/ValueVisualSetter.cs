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
    /// A jump up of more than a fiftieth is counted up to over this long (seconds; 0: shown at once).
    public float countUpSeconds;
    bool counting;
    // The amount on the label now, whatever the set-up step reset.
    float displayedWhole;
    bool displayedKnown;
    float countFrom, countShown;
    double countStart;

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
        bool jump = countUpSeconds > 0f && displayedKnown && whole > displayedWhole + MathF.Max(1f, displayedWhole * 0.02f);
        float from = counting ? countShown : displayedWhole;
        fromFloat = true;
        lastWhole = whole;
        if (jump || (counting && whole > countShown))
        {
            // A reward: the counter ticks up to it instead of jumping.
            if (!counting) { countFrom = from; countShown = from; countStart = Time.UnscaledTime; }
            counting = true;
            return;
        }
        counting = false;
        UpdateText();
    }

    protected override void Update()
    {
        if (!counting) return;
        float k = (float)((Time.UnscaledTime - countStart) / countUpSeconds);
        if (k >= 1f)
        {
            counting = false;
            UpdateText();
            return;
        }
        // Fast at first, easing into the amount.
        float e = 1f - (1f - k) * (1f - k);
        float shown = MathF.Truncate(countFrom + (lastWhole - countFrom) * e);
        if (shown == countShown) return;
        countShown = shown;
        Write(shown);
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

    void Write(float whole)
    {
        if (valueText == null) return;
        var n = notation.Get(World);
        Span<char> buffer = stackalloc char[UnitConversion.MaxLength];
        int length = UnitConversion.CashUnit(whole, n, buffer);
        valueText.SetText(buffer[..length]);
        displayedWhole = whole;
    }

    public void UpdateText()
    {
        if (valueText == null) return;
        var n = notation.Get(World);
        // Formatted into the label's own buffer: the counter changes with every payment.
        Span<char> buffer = stackalloc char[UnitConversion.MaxLength];
        int length = fromFloat ? UnitConversion.CashUnit(lastWhole, n, buffer) : UnitConversion.CashUnit(cachedValue, n, buffer);
        valueText.SetText(buffer[..length]);
        hasShown = true;
        displayedKnown = fromFloat;
        if (fromFloat) displayedWhole = lastWhole;
    }
}
