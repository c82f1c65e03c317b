/*
 * Plays the game from its first scene and follows the cross-promotion page from download to
 * display and dismissal. PromoServer supplies the descriptor and icons, a temporary folder
 * receives the cached files, and the ads installer is told to fill. The test waits for the page to
 * be ready, moves by way of the home scene to the car choice, where the dialog must appear, and
 * lets MenuPilot close it. AdNetwork is static, so it is reset before the engine is built and
 * again at the end.
 */
using Stopline.Ads;
using Stopline.Autopilot;
using Stopline.Desktop.Pictures;
using Stopline.Platform.Files;
using Stopline.Platform.Http;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Promo;
using Stopline.Settings;
using Stopline.Tests.Desktop;

namespace Stopline.Tests.Game.Promo;

/// <summary>The game's own scenes from the loading scene on, with a data folder on disk, ads that always fill and a descriptor of three apps.</summary>
[Collection("ad facade")]
public sealed class CrossPromoRunTests
{
    [Fact]
    public void The_loading_scene_caches_three_apps_and_the_garage_then_shows_the_first_with_its_icon()
    {
        using var temp = new TempFolder();
        using var http = new HttpClientService();
        using var rig = new PromoServer();
        var files = new DataFolderFiles(temp.Path, new Stopline.Platform.Logging.LogBook());
        AdNetwork.Reset();
        using var f = new EngineFixture(catalogue: StoplineGame.CreateCatalogue(), check: FrameCheck.Exceptions,
            http: http, files: files, pictures: new SkiaPictureDecoder());
        try
        {
            var settings = f.Engine.Extras.Add(new GameSettings());
            // The address has to be set before the first scene starts, since that scene begins the
            // download.
            settings.CrossPromo.DescriptorAddress = rig.DescriptorUrl;
            AdsInstaller.Install(f.Engine, settings.Ads, fillForThisRun: 1, unattended: true);
            f.Start(SceneNames.FirstScene);

            var until = DateTime.UtcNow.AddSeconds(90);
            // Waits for the page's item data, the flag for a rewarded video, and at most one
            // sequence still running. The downloads take real time, so the limit is a clock and
            // not a number of frames.
            while (!(Cross_Promo_Handler.instance is { itemData: not null } ready && Cross_Promo_Handler._start_My_cp && f.Engine.Sequences.Count <= 1)
                   && DateTime.UtcNow < until)
            {
                f.Step();
                Thread.Sleep(1);
            }
            var page = Cross_Promo_Handler.instance!;
            // Checked separately so that a timeout caused by the ads is told apart from one caused
            // by the downloads.
            Assert.True(Cross_Promo_Handler._start_My_cp, "the mediation network reported no rewarded video");
            // Other files in the data folder are filtered out, and ordinal sorting makes the
            // comparison independent of the order in which the disk lists them.
            Assert.Equal(new[] { "MoreAppIcon_0.png", "MoreAppIcon_1.png", "MoreAppIcon_2.png", PromoFiles.DescriptorCopy },
                Directory.GetFiles(temp.Path).Select(Path.GetFileName).Where(n => n!.StartsWith("MoreApp", StringComparison.Ordinal) || n == PromoFiles.DescriptorCopy).Order(StringComparer.Ordinal));

            f.StepUntil(() => f.SceneName == SceneNames.Home, 400);
            f.Engine.LoadScene(SceneNames.CarChoose);
            // The test makes no request itself; loading the car choice scene must lead to one.
            f.StepUntil(() => page.ItemView_!.Owner.ActiveInHierarchy, 30);

            Assert.Equal(SceneNames.CarChoose, f.SceneName);
            Assert.Equal(1, f.Store.ReadInt(StoredKeys.CrossPromoAvailable, -1));
            Assert.Equal("City Tram Rush", page.ItemView_!.appName!.Value);
            Assert.Equal((48, 48), (page.ItemView_.icon!.Picture!.Width, page.ItemView_.icon.Picture.Height));
            Assert.Same(page.ItemView_.Owner.GetInParents<UiDialog>(), f.Engine.Interface.TopDialog);

            // The demo mode gets past it on its way to a level.
            var pilot = f.Scene.Create("Pilot").Add<MenuPilot>();
            f.StepUntil(() => pilot.Clicked.Contains("PlayButton"), 600);
            // The dialog lies over the screen, so the pilot's first click has to be the one that
            // closes it, before it can reach the play button.
            Assert.Equal("NotNowButton", pilot.Clicked[0]);
            Assert.False(page.ItemView_.Owner.ActiveInHierarchy);
            Assert.Empty(f.Device.OpenedAddresses);
        }
        finally
        {
            AdNetwork.Reset();
        }
    }

    /// <summary>A descriptor of three apps with their icons on 127.0.0.1.</summary>
    private sealed class PromoServer : IDisposable
    {
        private readonly LocalHttpServer _server = new();

        public PromoServer()
        {
            var apps = new[] { ("City Tram Rush", "com.example.citytram"), ("Harbour Ferries", "com.example.ferries"), ("Mountain Rail", "com.example.mountain") };
            // Doubled braces in an interpolated string give single ones, so each entry comes out
            // as a JSON object.
            var items = apps.Select((a, i) => $"{{\"AppTitle\":\"{a.Item1}\",\"Image_1_Url\":\"{_server.Url($"i{i}.png")}\",\"Id\":\"{a.Item2}\"}}");
            _server.Serve("apps.json", "{\"Version\":1,\"AppsList-Android\":[" + string.Join(",", items) + "]}");
            // Green is 60 times the position, giving 0, 60 and 120, so the three icons differ in
            // colour.
            for (int i = 0; i < apps.Length; i++) _server.Serve($"i{i}.png", TestPictures.Png(48, 48, new SkiaSharp.SKColor(200, (byte)(60 * i), 40)));
        }

        public string DescriptorUrl => _server.Url("apps.json");

        public void Dispose() => _server.Dispose();
    }
}
