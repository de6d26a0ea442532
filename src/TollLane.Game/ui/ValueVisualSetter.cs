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

    public BigInteger CachedValue => cachedValue;

    protected override void Start()
    {
        cachedValue = BigInteger.Zero;
        hasShown = false;
    }

    public void SetValue(int targetValue, bool lerp) { if (!lerp) Store(new BigInteger(targetValue)); }
    public void SetValue(float targetValue, bool lerp) { if (!lerp) Store(UnitConversion.Truncate(targetValue)); }
    public void SetValue(BigInteger targetValue, bool lerp) { if (!lerp) Store(targetValue); }

    void Store(BigInteger value)
    {
        if (hasShown && value == cachedValue && valueText != null) return;
        cachedValue = value;
        UpdateText();
    }

    public void UpdateText()
    {
        if (valueText == null) return;
        valueText.Text = UnitConversion.CashUnit(cachedValue);
        hasShown = true;
    }
}
