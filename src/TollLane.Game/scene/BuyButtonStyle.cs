namespace TollLane.Game.Scene;

/// A rectangle inside its parent, by its top-left corner, in canvas units.
public readonly record struct Box(float X, float Y, float W, float H);

/// How one kind of buy button is laid out: the names of its looks, an optional title over the price,
/// the coin and the price, and what the maxed look reads.
public sealed class BuyButtonStyle
{
    public required string AffordableName { get; init; }
    public required string TooDearName { get; init; }
    public required string MaxedName { get; init; }
    public float Corner { get; init; } = 0.3f;
    public string? Title { get; init; }
    public float TitleSize { get; init; }
    public Box TitleBox { get; init; }
    public Box CoinBox { get; init; }
    public Box PriceBox { get; init; }
    public float PriceSize { get; init; }
    public bool Outline { get; init; }
    public required string MaxText { get; init; }
    public float MaxSize { get; init; }

    /// The level purchase in a booth's panel.
    public static readonly BuyButtonStyle Booth = new()
    {
        AffordableName = "Upgrade", TooDearName = "UpgradeNotEnough", MaxedName = "UpgradeMax",
        Corner = 0.3f,
        Title = "UPGRADE", TitleSize = 22f, TitleBox = new Box(0, 6, 160, 30),
        CoinBox = new Box(18, 44, 28, 28),
        PriceBox = new Box(48, 38, 104, 40), PriceSize = 26f,
        Outline = true,
        MaxText = "MAX LEVEL", MaxSize = 24f,
    };

    /// The buy button at the end of an upgrade row.
    public static readonly BuyButtonStyle Row = new()
    {
        AffordableName = "Buy", TooDearName = "CannotBuy", MaxedName = "Maxed",
        Corner = 0.45f,
        CoinBox = new Box(10, 11, 26, 26),
        PriceBox = new Box(40, 0, 104, 48), PriceSize = 24f,
        Outline = false,
        MaxText = "MAX", MaxSize = 24f,
    };
}
