namespace Stopline.Screens;

/// <summary>The amounts the garage's wallet works with: the starting grant, each train's price and the free-coins payout.</summary>
public sealed record GarageEconomy(float StartingBalance, float[] TrainPrices, float FreeCoinsPayout)
{
    public static readonly GarageEconomy Default = new(500f, new[] { 0f, 800f, 0f }, 100f);
}
