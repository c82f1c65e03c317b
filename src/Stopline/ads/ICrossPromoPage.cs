namespace Stopline.Ads;

/// <summary>The cross-promotion page as the ad facade asks it to show its next app.</summary>
public interface ICrossPromoPage
{
    void Show_My_Cross_Promo(bool is_random_order);
}
