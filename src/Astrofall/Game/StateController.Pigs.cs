using Astrofall.Player;

namespace Astrofall.Game;

// The pigs bought with stars: every star eaten counts once towards them, and a pig bought stays.
public sealed partial class StateController
{
    public const string STARS_SPENT_KEY = "StarsSpent";

    /// <summary>Raised after a pig was bought (and saved).</summary>
    public event Action? PigBought;

    /// <summary>Stars eaten and not yet spent on pigs.</summary>
    public int StarsToSpend => Math.Max(0, TotalStars - Math.Max(0, Store.Get(STARS_SPENT_KEY)));

    /// <summary>Whether the player has <paramref name="pig"/>: a free one always, else once bought.</summary>
    public bool OwnsPig(PigKind pig) => pig.Price <= 0 || Store.Get(PigKey(pig)) == 1;

    /// <summary>Buys <paramref name="pig"/> with stars to spend and saves it; false (and nothing
    /// spent) when there are too few. A pig already owned costs nothing again.</summary>
    public bool BuyPig(PigKind pig)
    {
        if (OwnsPig(pig)) return true;
        if (StarsToSpend < pig.Price) return false;
        Store.Set(STARS_SPENT_KEY, Math.Max(0, Store.Get(STARS_SPENT_KEY)) + pig.Price);
        Store.Set(PigKey(pig), 1);
        Store.Save();
        PigBought?.Invoke();
        return true;
    }

    // Part of the saved file.
    private static string PigKey(PigKind pig) => "Pig_" + pig.Variant;
}
