namespace Stopline.Garage;

/// <summary>How an unlockable item is unlocked.</summary>
public enum Item_to_Pick
{
    /// <summary>Always unlocked.</summary>
    simple = 0,
    /// <summary>Unlocked by paying the item's price in coins.</summary>
    coins = 1,
    /// <summary>Unlocked by watching one rewarded video.</summary>
    rewarded = 2,
}
