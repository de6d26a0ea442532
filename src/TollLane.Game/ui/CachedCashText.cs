using TollLane.Game.Core;

namespace TollLane.Game.UI;

/// The cash text of an amount, formatted again only when the whole amount changes.
public sealed class CachedCashText
{
    double last = double.NaN;
    string text = "";

    public string Get(float amount)
    {
        double whole = float.IsFinite(amount) ? Math.Truncate((double)amount) : 0;
        if (whole == last) return text;
        last = whole;
        text = UnitConversion.CashUnit(amount, text);
        return text;
    }
}
