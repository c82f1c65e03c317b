/*
 * Runs the cross promo page through PromoRig, which brings a local server, data files and an
 * engine. A test sets up the cache and the answers first, then calls Settle to let the download
 * finish, and compares the files, the page and the log. Where the state before the download
 * matters, it takes a single step before settling. The handler's instance, its start flag and
 * AdNetwork are static, so the class joins the "ad facade" collection, whose tests xUnit does not
 * run side by side.
 */
using Stopline.Ads;
using Stopline.Platform.Files;
using Stopline.Promo;
using Stopline.Progress;

namespace Stopline.Tests.Game.Promo;

/// <summary>
/// The descriptor's download and cache against a server on 127.0.0.1: the first run, a later run
/// that fills from the cache and then refreshes, replacement rules, bad answers, and the limits on
/// what a download may be.
/// </summary>
[Collection("ad facade")]
public sealed class CrossPromoDownloadTests
{
    [Fact]
    public void A_first_run_keeps_the_copy_and_every_icon_and_a_later_run_fills_from_them_then_refreshes_once()
    {
        // Declared outside the first rig's block so that the files outlive it; handing them to a
        // second rig plays the part of a later launch.
        MemoryDataFiles files;
        string doc;
        using (var rig = new PromoRig())
        {
            doc = rig.Apps(3);
            rig.ServeApps(doc, 3);
            rig.Settle();

            Assert.Equal(PromoRig.CacheNames(3), rig.FileNames);
            Assert.Equal(doc, System.Text.Encoding.UTF8.GetString(rig.FileBytes(PromoFiles.DescriptorCopy)));
            for (int i = 0; i < 3; i++) Assert.Equal(PromoRig.Icon(i), rig.FileBytes(PromoFiles.Icon(i)));
            Assert.Equal(new[] { 0, 1, 2 }, rig.Page.Not_installed_Apps);
            Assert.Equal(("A", "com.example.a"), (rig.Page.itemData!.appName, rig.Page.id));
            Assert.Equal((16, 16), (rig.Page.itemData.sprite!.Width, rig.Page.itemData.sprite.Height));
            Assert.True(rig.Page._updatesChecked);
            Assert.Equal(1, rig.Server!.Hits(PromoRig.DescriptorPath));
            Assert.Equal(1, rig.Server.Hits("icon2.png"));
            Assert.Contains("Cross promo: first load of the descriptor", rig.F.Log.Lines);
            files = rig.Files;
        }

        using var later = new PromoRig(files: files);
        later.ServeApps(later.Apps(3), 3);
        // The page is filled from the cache before anything is downloaded.
        later.F.Step();
        Assert.Equal(new[] { 0, 1, 2 }, later.Page.Not_installed_Apps);
        Assert.Equal("A", later.Page.itemData!.appName);

        later.Settle();

        // The second rig has its own server, so these counts cover the later run alone: one
        // refresh of the descriptor and one of each icon, although all were cached.
        Assert.Equal(1, later.Server!.Hits(PromoRig.DescriptorPath));
        Assert.All(new[] { "icon0.png", "icon1.png", "icon2.png" }, icon => Assert.Equal(1, later.Server.Hits(icon)));
        Assert.Equal(new[] { 0, 1, 2 }, later.Page.Not_installed_Apps);
    }

    /// <summary>
    /// From 5 to 2, icons 2 to 4 must go; from 2 to 5, they are added; from 3 to 0, only the
    /// descriptor copy remains and the page lists nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 0)]
    public void A_new_list_deletes_the_icons_of_positions_it_no_longer_has_and_downloads_every_icon_again(int cached, int fresh)
    {
        // The cached icons all carry picture 9, which no fresh position uses, so finding picture i
        // at position i proves that it was downloaded again and not kept.
        var old = PromoRig.Icon(9);
        using var rig = new PromoRig(files: PromoRig.CacheOf(cached, old));
        var doc = rig.Apps(fresh);
        rig.ServeApps(doc, fresh);

        rig.Settle();

        Assert.Equal(PromoRig.CacheNames(fresh), rig.FileNames);
        for (int i = 0; i < fresh; i++) Assert.Equal(PromoRig.Icon(i), rig.FileBytes(PromoFiles.Icon(i)));
        Assert.Equal(doc, System.Text.Encoding.UTF8.GetString(rig.FileBytes(PromoFiles.DescriptorCopy)));
        Assert.Equal(Enumerable.Range(0, fresh), rig.Page.Not_installed_Apps);
        Assert.Equal(fresh, rig.Page._currentDesc!.AppsCount);
    }

    /// <summary>
    /// The body decides, not the status: a valid descriptor sent with 404 replaces the cache, while
    /// the next test's 404 page is turned down for its content.
    /// </summary>
    [Fact]
    public void A_not_found_answer_is_read_as_a_descriptor_like_any_other()
    {
        using var rig = new PromoRig();
        rig.ServeApps(rig.Apps(2), 2, status: 404);

        rig.Settle();

        Assert.Equal(PromoRig.CacheNames(2), rig.FileNames);
        Assert.Equal(new[] { 0, 1 }, rig.Page.Not_installed_Apps);
    }

    /// <summary>
    /// The rows are a page that is not JSON, JSON cut off in the middle, and well-formed JSON whose
    /// list entry is not an app. The last is reported with the same "not valid JSON" message.
    /// </summary>
    [Theory]
    [InlineData(404, "<html><body>404 Not Found</body></html>")]
    [InlineData(200, "{\"Version\": 2, \"AppsList-Android\": [")]
    [InlineData(200, "{\"AppsList-Android\": [\"not an app\"]}")]
    public void A_download_that_is_not_a_descriptor_leaves_the_cache_as_it_was(int status, string body)
    {
        var cache = PromoRig.CacheOf(2);
        // The names and bytes are noted before the rig starts, as the rig works on this same cache
        // object.
        var before = cache.Names.ToDictionary(n => n, n => { cache.TryReadBytes(n, out var b); return b; });
        using var rig = new PromoRig(files: cache);
        rig.Server!.Serve(PromoRig.DescriptorPath, body, status);

        rig.Settle();

        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), rig.FileNames);
        foreach (var (name, bytes) in before) Assert.Equal(bytes, rig.FileBytes(name));
        Assert.Equal(new[] { 0, 1 }, rig.Page.Not_installed_Apps);
        var errors = rig.Errors();
        Assert.Contains(errors, e => e.StartsWith("Cross promo: the descriptor text is not valid JSON", StringComparison.Ordinal));
        Assert.Contains("Cross promo: the downloaded descriptor is not valid; the cached copy stays", errors);
    }

    [Fact]
    public void A_cached_copy_that_cannot_be_read_is_replaced_by_the_download_of_the_same_run()
    {
        var cache = PromoRig.CacheOf(3);
        cache.WriteText(PromoFiles.DescriptorCopy, "{ broken");
        using var rig = new PromoRig(files: cache);
        rig.ServeApps(rig.Apps(2), 2);

        rig.Settle();

        // The unreadable copy is reported as missing when the page first fills. The download then
        // supplies two apps in place of the three cached ones.
        Assert.Contains("Cross promo: the descriptor is missing; the page stays empty", rig.Errors());
        Assert.Equal(new[] { 0, 1 }, rig.Page.Not_installed_Apps);
        Assert.Equal(2, rig.Page._currentDesc!.AppsCount);
    }

    [Fact]
    public void Without_a_network_and_without_a_cache_nothing_is_stored_and_the_page_stays_empty()
    {
        using var rig = new PromoRig(online: false);

        rig.Settle();

        Assert.Empty(rig.FileNames);
        Assert.Null(rig.Page._currentDesc);
        Assert.Null(rig.Page.itemData);
        Assert.Contains("Cross promo: the descriptor could not be downloaded: no network in this run", rig.F.Log.Lines);
    }

    // ---------------------------------------------------------------- what a download may be

    [Fact]
    public void A_descriptor_longer_than_256_KiB_is_refused_whole()
    {
        using var rig = new PromoRig();
        var doc = rig.Apps(1);
        // Dropping the closing brace and adding a padding member keeps the text valid JSON. The
        // padding alone is as long as the limit, so the whole exceeds it and length is the only
        // ground for refusal.
        var padded = doc[..^1] + ",\"Padding\":\"" + new string('x', Cross_Promo_Handler.MaxDescriptorBytes) + "\"}";
        rig.ServeApps(padded, 1);

        rig.Settle();

        Assert.Empty(rig.FileNames);
        Assert.Null(rig.Page._currentDesc);
        Assert.Contains(rig.F.Log.Lines, l => l.StartsWith("Cross promo: the descriptor could not be downloaded: the answer is", StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_longer_than_1_MiB_is_refused_and_its_app_left_out()
    {
        using var rig = new PromoRig();
        rig.ServeApps(rig.Apps(3), 3);
        // A real picture followed by as many zero bytes as the limit allows is too long by the
        // picture's own length. No length is sent ahead, so the excess shows only while the answer
        // is being read.
        rig.Server!.Serve("icon1.png", [.. PromoRig.Icon(1), .. new byte[Cross_Promo_Handler.MaxIconBytes]], sendLength: false);

        rig.Settle();

        Assert.False(rig.Files.Exists(PromoFiles.Icon(1)));
        // The remaining apps keep their positions in the descriptor: 0 and 2, not renumbered to 0
        // and 1.
        Assert.Equal(new[] { 0, 2 }, rig.Page.Not_installed_Apps);
        Assert.Equal(new[] { "Cross promo: the image of app 1 failed to load" }, rig.Errors());
        Assert.Contains(rig.F.Log.Lines, l => l.StartsWith("more_apps.json: Error: the answer is longer than", StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_that_is_not_a_picture_is_kept_as_sent_but_never_decoded()
    {
        using var rig = new PromoRig();
        // The count of 0 serves the descriptor without icons, which leaves icon0.png to the next
        // line.
        rig.ServeApps(rig.Apps(1), 0);
        rig.Server!.Serve("icon0.png", "<svg onload=alert(1)/>");

        rig.Settle();

        Assert.Equal("<svg onload=alert(1)/>"u8.ToArray(), rig.FileBytes(PromoFiles.Icon(0)));
        // The app stays on the page without a sprite; a picture that cannot be decoded does not
        // remove it, unlike an icon whose download fails.
        Assert.Null(rig.Page.itemData!.sprite);
        Assert.Equal(new[] { "picture MoreAppIcon_0.png refused: it is neither a PNG nor a JPEG picture" }, rig.Errors());
    }

    [Fact]
    public void Names_in_the_data_folder_come_from_the_game_whatever_the_document_says()
    {
        using var rig = new PromoRig();
        // The first app's icon name is one the server answers, so it is stored, but under the
        // game's own name for position 0. The second gives a file address, which is refused before
        // any download, so that app is left out.
        rig.ServeApps(rig.Descriptor(
            ("../../evil", "..%2F..%2Fevil.png", "../../etc/passwd"),
            ("/etc/cron.d/x", "file:///etc/passwd", "com.example.b")), 0);
        rig.Server!.Serve("..%2F..%2Fevil.png", PromoRig.Icon(0));

        rig.Settle();

        Assert.Equal(PromoRig.CacheNames(1), rig.FileNames);
        // The first app is listed even though its package name yields no id.
        Assert.Null(rig.Page.id);
        Assert.Equal(new[] { 0 }, rig.Page.Not_installed_Apps);
        Assert.Equal(new[] { "Cross promo: the image of app 1 failed to load" }, rig.Errors());
        Assert.Contains("more_apps.json: Error: not an http or https address", rig.F.Log.Lines);
    }

    [Fact]
    public void The_page_and_its_download_outlive_the_scene_that_placed_them()
    {
        using var rig = new PromoRig();
        rig.ServeApps(rig.Apps(2), 2);
        rig.F.Catalogue.Add("Next", _ => { });
        // The scene changes before Settle, so the download has to finish while "Next" is running.
        rig.F.Engine.LoadScene("Next");
        rig.F.Step();
        Assert.Equal("Next", rig.F.SceneName);

        rig.Settle();

        Assert.Same(rig.Page, Cross_Promo_Handler.instance);
        Assert.Equal(PromoRig.CacheNames(2), rig.FileNames);
        Cross_Promo_Handler._start_My_cp = true;
        AdNetwork.Show_Cross_Promo();
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, rig.F.Store.ReadInt(StoredKeys.CrossPromoAvailable, -1));
        Assert.Equal("A", rig.Page.ItemView_!.appName!.Value);
    }

    [Fact]
    public void A_download_that_shrinks_the_list_restarts_the_rotation_at_its_first_entry()
    {
        using var rig = new PromoRig(files: PromoRig.CacheOf(5));
        rig.ServeApps(rig.Apps(2), 2);
        Cross_Promo_Handler._start_My_cp = true;
        // One step fills the page from the five cached apps, so the rotation can move before the
        // shorter list arrives.
        rig.F.Step();
        for (int i = 0; i < 4; i++) rig.Page.Show_My_Cross_Promo(false);
        // Four shows reach position 3. The new list has only positions 0 and 1, so the next show
        // has to begin again at 0.
        Assert.Equal((3, 3), (rig.Page.index_Not_installed_Apps, rig.Page.index_of_promo));

        rig.Settle();
        rig.Page.Show_My_Cross_Promo(false);

        Assert.Equal((0, 0), (rig.Page.index_Not_installed_Apps, rig.Page.index_of_promo));
    }
}
