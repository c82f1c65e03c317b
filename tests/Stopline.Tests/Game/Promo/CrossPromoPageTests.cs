/*
 * Puts the cross-promotion page through its paces with PromoRig: which apps it lists, which one a
 * request shows next, and what the dialog's buttons do. Tests mostly fill the page from an
 * in-memory cache with no network and call Settle until no sequence is running. They then set the
 * static flag _start_My_cp, without which a request shows nothing, and send requests. Results are
 * read from the page's fields, the stored CrossPromoAvailable number and the addresses the device
 * was asked to open. The flag and AdNetwork are static, so the class sits in a named collection,
 * whose tests do not run in parallel.
 */
using Stopline.Ads;
using Stopline.Platform.Device;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Promo;

namespace Stopline.Tests.Game.Promo;

/// <summary>The page side: which apps count as not installed, the rotation, the permission, the dialog and its button.</summary>
[Collection("ad facade")]
public sealed class CrossPromoPageTests
{
    /// <summary>A page filled from a cache of <paramref name="apps"/> apps, offline, on a device with these apps installed (Android when any are given).</summary>
    private static PromoRig Page(int apps, params string[] installed) =>
        new(online: false, files: PromoRig.CacheOf(apps), beforeStart: installed.Length == 0 ? null : f => f.Engine.Device = new AndroidWithApps(f.Log, installed));

    /// <summary>
    /// Notes index_of_promo after each request. The page keeps its position between requests, so
    /// the list shows the rotation and where it wraps.
    /// </summary>
    private static List<int> Shown(PromoRig rig, int requests)
    {
        var shown = new List<int>();
        for (int i = 0; i < requests; i++)
        {
            rig.Page.Show_My_Cross_Promo(false);
            shown.Add(rig.Page.index_of_promo);
        }
        return shown;
    }

    [Fact]
    public void On_android_the_installed_apps_are_left_out_and_the_rest_shown_in_turn()
    {
        using var rig = Page(3, "com.example.b");
        rig.Settle();
        Cross_Promo_Handler._start_My_cp = true;

        // The installed app is B, position 1 of 0 to 2, so positions 0 and 2 remain.
        Assert.Equal(new[] { 0, 2 }, rig.Page.Not_installed_Apps);
        // Five requests over two positions wrap twice and end on 0, which is why app A is on view
        // in the next check.
        Assert.Equal(new[] { 0, 2, 0, 2, 0 }, Shown(rig, 5));
        Assert.Equal("A", rig.Page.ItemView_!.appName!.Value);
    }

    [Fact]
    public void Off_android_every_app_counts_as_not_installed()
    {
        using var rig = Page(3);
        rig.Settle();

        // With no installed names the rig leaves the fixture's own device in place, so nothing is
        // filtered out.
        Assert.Equal(new[] { 0, 1, 2 }, rig.Page.Not_installed_Apps);
        Assert.False(rig.Page.CheckAppInstallation("com.example.a"));
    }

    [Fact]
    public void An_install_check_that_fails_counts_the_app_as_not_installed()
    {
        using var rig = Page(1, "com.example.a");
        rig.Settle();

        // AndroidWithApps throws for this identifier, and the page has to turn the exception into
        // false. is_app_installed follows the latest check, so it is false here and true after the
        // next one.
        Assert.False(rig.Page.CheckAppInstallation("com.example.broken"));
        Assert.False(rig.Page.is_app_installed);
        Assert.True(rig.Page.CheckAppInstallation("com.example.a"));
        Assert.True(rig.Page.is_app_installed);
    }

    [Theory]
    [InlineData(true, true)]   // every app installed: an empty list
    [InlineData(false, false)] // apps to show, but no rewarded video reported available
    public void A_request_with_nothing_to_show_stores_0_and_shows_nothing(bool allInstalled, bool permission)
    {
        using var rig = allInstalled ? Page(2, "com.example.a", "com.example.b") : Page(2);
        rig.Settle();
        Cross_Promo_Handler._start_My_cp = permission;
        // The dialog's object is taken before the request, so its state can be read afterwards
        // even though no item was shown.
        var dialog = rig.Page.AdScreenHandler_!.dialogAnimator[0]!.Owner;

        rig.Page.Show_My_Cross_Promo(false);

        // The fallback of -1 differs from 0, so reading 0 proves that the refused request wrote
        // it.
        Assert.Equal(0, rig.F.Store.ReadInt(StoredKeys.CrossPromoAvailable, -1));
        Assert.Equal("Not_Ready_Yet!!!", rig.F.Log.Lines[^1]);
        Assert.False(dialog.ActiveSelf);
        // A refused request leaves the rotation where it was, at -1, the value before a first
        // showing.
        Assert.Equal(-1, rig.Page.index_of_promo);
    }

    [Fact]
    public void A_shown_item_opens_the_dialog_with_its_icon_and_name_over_the_screen_and_stores_1()
    {
        using var rig = Page(2);
        rig.Settle();
        Cross_Promo_Handler._start_My_cp = true;

        // The request goes through the static facade instead of the page, so this also covers the
        // link between the two.
        AdNetwork.Show_Cross_Promo();
        rig.F.Step();

        var view = rig.Page.ItemView_!;
        Assert.Equal(1, rig.F.Store.ReadInt(StoredKeys.CrossPromoAvailable, -1));
        Assert.True(view.Owner.ActiveInHierarchy);
        Assert.Equal("A", view.appName!.Value);
        // PromoRig draws icon i as 16 + i wide and 16 high, so a width of 16 identifies the first
        // app's icon; the second would be 17.
        Assert.Equal((16, 16), (view.icon!.Picture!.Width, view.icon.Picture.Height));
        Assert.Same(view.Owner.GetInParents<UiDialog>(), rig.F.Engine.Interface.TopDialog);
    }

    [Fact]
    public void Get_it_closes_the_dialog_and_opens_the_app_s_store_web_page_and_not_now_only_closes()
    {
        using var rig = Page(2);
        rig.Settle();
        Cross_Promo_Handler._start_My_cp = true;
        var dialog = rig.Page.AdScreenHandler_!.dialogAnimator[0]!.Owner;

        // Two requests move the rotation to position 1, so the button must open com.example.b and
        // not the first app in the list.
        rig.Page.Show_My_Cross_Promo(false);
        rig.Page.Show_My_Cross_Promo(false);
        rig.Page.ItemView_!.button!.Press();

        Assert.False(dialog.ActiveSelf);
        Assert.Equal(new[] { AdNetwork.STORE_WEB_ADDRESS + "/store/apps/details?id=com.example.b" }, rig.F.Device.OpenedAddresses);

        // The third request wraps to the first app and opens the dialog again. The address count
        // staying at one then shows that this way of closing opens nothing.
        rig.Page.Show_My_Cross_Promo(false);
        rig.F.Scene.Find("NotNowButton")!.Get<UiButton>()!.Press();
        Assert.False(dialog.ActiveSelf);
        Assert.Single(rig.F.Device.OpenedAddresses);
    }

    [Fact]
    public void Before_any_request_the_button_opens_the_first_app_and_an_app_without_identifier_opens_nothing()
    {
        using var rig = Page(1);
        rig.Settle();

        // No request has been made, so the identifier used here was already set by the fill.
        rig.Page._Cross_Promo_Button_Click();
        rig.Page.id = null;
        rig.Page._Cross_Promo_Button_Click();

        Assert.Equal(new[] { AdNetwork.STORE_WEB_ADDRESS + "/store/apps/details?id=com.example.a" }, rig.F.Device.OpenedAddresses);
    }

    [Fact]
    public void On_android_the_store_link_is_the_store_s_own_address()
    {
        Assert.Equal("market://details?id=com.example.a", StoreLink.For("com.example.a", RunningPlatform.Android, "https://store.example.com"));
        // The base address ends in a slash here, and the result must still hold a single slash
        // before "store".
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.a", StoreLink.For("com.example.a", RunningPlatform.Desktop, "https://store.example.com/"));
    }

    [Fact]
    public void A_second_fill_rebuilds_the_list_with_each_position_once()
    {
        using var rig = Page(3);
        rig.Settle();

        // Runs the fill by hand on a page that is already filled. If it added to the list without
        // emptying it, the result would be 0, 1, 2, 0, 1, 2.
        rig.Page.StartSequence(rig.Page.updateUI(false));
        rig.Settle();

        Assert.Equal(new[] { 0, 1, 2 }, rig.Page.Not_installed_Apps);
    }

    [Fact]
    public void A_request_during_the_first_fill_shows_nothing_and_does_not_fail()
    {
        using var rig = new PromoRig();
        rig.ServeApps(rig.Apps(2), 0);
        // Holding back the second icon keeps the fill waiting after the first app has been listed,
        // which is the half-filled state this test needs.
        rig.Server!.Stall("icon1.png");
        rig.Server.Serve("icon0.png", PromoRig.Icon(0));
        Cross_Promo_Handler._start_My_cp = true;
        var until = DateTime.UtcNow.AddSeconds(90);
        // Steps frames until the first app is listed. The short sleep gives the download real
        // time, and the deadline stops a failed download from hanging the run.
        while (rig.Page.Not_installed_Apps.Count == 0 && DateTime.UtcNow < until) { rig.F.Step(); Thread.Sleep(1); }
        Assert.Equal(new[] { 0 }, rig.Page.Not_installed_Apps);

        // The flag is set and one app is listed, so the unfinished fill is the remaining reason
        // for showing nothing.
        rig.Page.Show_My_Cross_Promo(false);

        Assert.Equal(0, rig.F.Store.ReadInt(StoredKeys.CrossPromoAvailable, -1));
        Assert.True(rig.Page.IsFilling);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_main_menu_s_more_apps_button_shows_the_page_when_it_has_an_app_and_otherwise_opens_the_store_listing(bool permission, int opened)
    {
        using var rig = Page(1);
        rig.Settle();
        Cross_Promo_Handler._start_My_cp = permission;
        var menu = rig.F.Scene.Create("Menu").Add<MainMenu>();

        menu.MoreButton_OnClickListener();
        // The test menu has no audio source for its click, so an error is logged. It must be taken
        // here, because the rig fails at its end on errors left untaken.
        Assert.Equal(new[] { "the main camera has no audio source for the click" }, rig.Errors());

        // The permission is also the expected visibility: with it the page opens and no listing
        // does, without it the listing opens once.
        Assert.Equal(permission, rig.Page.ItemView_!.Owner.ActiveInHierarchy);
        Assert.Equal(opened, rig.F.Device.OpenedAddresses.Count(a => a == AdNetwork.moreAppsLink()));
    }
}
