namespace Stopline.Promo;

/// <summary>
/// What the cross-promotion page keeps for one run of the game, whichever scene holds the page:
/// whether this run's descriptor download has started. The engine carries one (so games run side
/// by side in tests never share it).
/// </summary>
public sealed class CrossPromoRun
{
    public bool UpdatesChecked { get; set; }
}
