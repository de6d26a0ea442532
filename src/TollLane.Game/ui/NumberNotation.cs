using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The player's choice of how amounts are written, saved under "notation" (an int, as the other
/// options: 0 letters, 1 scientific; anything else reads as letters). A switch rewrites every cash
/// and diamond label at once.
public sealed class NumberNotation : Component
{
    public const string SaveKey = "notation";

    public static void RegisterKeys(Platform.Storage.KnownSaveKeys keys) => keys.Add(SaveKey, Platform.Storage.StoredType.Int);

    /// The option's two choices; the chosen one is lit.
    public UIImage? lettersChoice, scientificChoice;
    public Platform.Rendering.Rgba chosenColor, otherColor;
    CashNotation current;
    bool loaded, applying;

    /// Raised after a switch, for labels that are not refreshed by the cash cascade.
    public event Action? Changed;

    /// Read from the save on first use: labels set in the set-up wave may come before this one's own.
    public CashNotation Current
    {
        get
        {
            if (!loaded)
            {
                current = World.Store.GetInt(SaveKey, 0) == 1 ? CashNotation.Scientific : CashNotation.Letters;
                loaded = true;
            }
            return current;
        }
    }

    /// Text for scripts: "Letters" or "Scientific".
    public string Name => Current.ToString();

    /// The scene's one, looked up once by each label that follows it.
    public static NumberNotation? Find(World world) => world.FindObjectOfType<NumberNotation>();

    protected override void Awake()
    {
        _ = Current;
        ShowChoice();
    }

    void ShowChoice()
    {
        if (lettersChoice != null) lettersChoice.Color = current == CashNotation.Letters ? chosenColor : otherColor;
        if (scientificChoice != null) scientificChoice.Color = current == CashNotation.Scientific ? chosenColor : otherColor;
    }

    /// The notation of the scene holding this component, or letters when it has none (test scenes).
    public static CashNotation Of(NumberNotation? n) => n != null && n.IsAlive ? n.Current : CashNotation.Letters;

    public void Set(CashNotation notation)
    {
        if (applying) return;
        World.Store.SetInt(SaveKey, (int)notation);
        if (notation == Current) return;
        current = notation;
        applying = true;
        try
        {
            ShowChoice();
            Singleton<CurrencyManager>()?.RefreshLabels();
            Singleton<Rewards.DiamondWallet>()?.RefreshLabels();
            Changed?.Invoke();
        }
        finally { applying = false; }
    }

    public void SET_LETTERS() => Set(CashNotation.Letters);
    public void SET_SCIENTIFIC() => Set(CashNotation.Scientific);
}

/// A label owner's link to the scene's notation, found on first use and kept.
public sealed class NotationLookup
{
    readonly SceneLookup<NumberNotation> notation = new();

    public CashNotation Get(World world) => NumberNotation.Of(notation.Get(world));
}
