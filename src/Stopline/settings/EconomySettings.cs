namespace Stopline.Settings;

/// <summary>Coin amounts of the garage and the wallet.</summary>
public sealed class EconomySettings
{
    /// <summary>Coins granted once per installation, the first time a wallet starts.</summary>
    public float StartingBalance { get; set; } = 500f;

    /// <summary>Price of the train that is bought with coins in the coin-unlock garage.</summary>
    public float CoinTrainPrice { get; set; } = 1500f;

    /// <summary>Coins paid by a free-coins video.</summary>
    public float FreeCoinsPayout { get; set; } = 200f;
}
