using System.Numerics;
using Stopline.Ads;
using Stopline.Platform.Animation;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Promo;
using Stopline.Settings;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The cross-promotion page as the loading scene places it: an object kept across scene loads with
/// the page's controller, its dialog holder and, over every screen, the promotion dialog: the
/// app's icon and name, GET IT (the store page) and NOT NOW.
/// </summary>
public static class CrossPromoPage
{
    /// <summary>Drawn over the screens' own interfaces.</summary>
    public const int CanvasOrder = 40;

    public static Cross_Promo_Handler Build(Scene scene, CrossPromoSettings settings)
    {
        var root = Canvas(scene, "CrossPromo", CanvasOrder);
        var handler = root.Add<Cross_Promo_Handler>();
        handler.configFileUrl = settings.DescriptorAddress;
        handler.logOn = settings.LogOn;
        var dialogs = root.Add<AdScreenHandler>();
        handler.AdScreenHandler_ = dialogs;

        var (dialog, panel, modal) = Dialog(scene, root, "CrossPromoDialog", new Vector2(460, 270), "You might also like");
        dialogs.dialogAnimator = new Animator?[] { dialog.Add<Animator>() };

        var frame = Box(scene, panel, "Icon Frame", new Vector2(0, 0), new Vector2(28, 62), new Vector2(136, 136), new Rgba(1f, 1f, 1f, 0.94f));
        frame.Get<UiImage>()!.Roundness = 0.16f;
        var iconObject = Box(scene, frame, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124, 124), Rgba.Clear);
        iconObject.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var view = panel.Add<ItemView>();
        view.icon = iconObject.Get<UiImage>();
        view.appName = Label(scene, panel, "App Name", new Vector2(0, 0), new Vector2(186, 78), new Vector2(250, 56), "", 25, Rgba.White, TextAlign.Left);
        Label(scene, panel, "App Note", new Vector2(0, 0), new Vector2(186, 136), new Vector2(250, 24), "Free on the app store", 16, Soft, TextAlign.Left);

        var get = MenuButton(scene, panel, "GetButton", "GET IT", new Vector2(0.5f, 1), new Vector2(-100, -38), new Vector2(180, 46), Go, 18);
        get.Bind(handler, nameof(Cross_Promo_Handler._Cross_Promo_Button_Click));
        view.button = get;
        var close = MenuButton(scene, panel, "NotNowButton", "NOT NOW", new Vector2(0.5f, 1), new Vector2(100, -38), new Vector2(180, 46), Quiet, 18);
        close.Bind(dialogs, nameof(AdScreenHandler.hideDialog));
        modal.Answer = get;
        modal.Back = close;
        handler.ItemView_ = view;
        return handler;
    }
}
