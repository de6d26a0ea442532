using TollLane.Game.Core;

namespace TollLane.Game.UI;

/// The cash text of an amount, formatted again only when the whole amount or the notation changes.
public sealed class CachedCashText
{
    double last = double.NaN;
    CashNotation lastNotation;
    string text = "";

    public string Get(float amount) => Get(amount, CashNotation.Letters);

    public string Get(float amount, CashNotation notation)
    {
        double whole = float.IsFinite(amount) ? Math.Truncate((double)amount) : 0;
        if (whole == last && notation == lastNotation) return text;
        last = whole;
        lastNotation = notation;
        text = UnitConversion.CashUnit(amount, notation, text);
        return text;
    }
}
