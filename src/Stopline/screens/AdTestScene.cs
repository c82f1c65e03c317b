/*
 * Builds a test screen whose buttons call the methods of one Test1 component on the canvas. Build
 * runs once from top to bottom: camera and ad start-up object first, then the canvas with its
 * panel, since each button is bound to that panel. Two tables pair buttons with handler names, and
 * two loops lay them out.
 */
using System.Numerics;
using Stopline.Ads;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>The ad test panel: a button per ad operation, a row of the panel's unused handlers, what is ready, and the way home.</summary>
public static class AdTestScene
{
    private static readonly Rgba Action = new(0.2f, 0.45f, 0.8f);
    private static readonly Rgba Unused = new(0.35f, 0.37f, 0.4f);

    public static void Build(Scene scene)
    {
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Add<Camera>().Background = new Rgba(0.14f, 0.17f, 0.22f);
        scene.Create("Ad Start-up").Add<AdNetworkStartUp>();

        var canvas = scene.Create("AdTestCanvas");
        canvas.Add<Canvas>();
        var panel = canvas.Add<Test1>();
        // Anchors on this screen are mostly top centre, so x counts from the middle and y grows
        // downwards.
        Label(scene, canvas, "Title", new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(600, 34), "Ad test panel", 28, Rgba.White);

        (string Label, string Handler)[] buttons =
        {
            ("Rewarded video", nameof(Test1.primbr)), ("Load interstitial", nameof(Test1.Request_Interstitial)),
            ("Show banner", nameof(Test1.Show_Banner)), ("Hide banner", nameof(Test1.Hide_Banner)),
            ("Mediation banner", nameof(Test1.mediation_banner)), ("Load mediation inter.", nameof(Test1.mediation_inter_load)),
            ("Show mediation inter.", nameof(Test1.mediation_inter)), ("Offer wall", nameof(Test1.firewalll)),
            ("Video network ad", nameof(Test1.show_videonet_vid)),
        };
        // Fills rows of three from left to right. Index 7 gives column 1 and row 2, so it lands at
        // x 0, y 184. The third row ends at 228, and a tenth entry would start a fourth row at
        // 236, running into the grey row at 244.
        for (int i = 0; i < buttons.Length; i++)
        {
            var at = new Vector2(-250 + 250 * (i % 3), 80 + 52 * (i / 3));
            Button(scene, canvas, buttons[i].Handler, new Vector2(0.5f, 0f), at, new Vector2(230, 44), buttons[i].Label, Action, 18,
                new Vector2(0.5f, 0f)).Bind(panel, buttons[i].Handler);
        }

        string[] unused =
        {
            nameof(Test1.Show_Interstitial), nameof(Test1.Show_cb), nameof(Test1.Show_cb_Rewarded),
            nameof(Test1.pause_over), nameof(Test1.primary_rewa), nameof(Test1.mediation_rewar),
        };
        // These are bound just like the blue ones, so pressing one does call its method. Six
        // buttons 122 wide at steps of 130 run from x -325 to 325 with gaps of 8.
        for (int i = 0; i < unused.Length; i++)
        {
            var at = new Vector2(-325 + 130 * i, 244);
            Button(scene, canvas, unused[i], new Vector2(0.5f, 0f), at, new Vector2(122, 30), unused[i], Unused, 12,
                new Vector2(0.5f, 0f)).Bind(panel, unused[i]);
        }

        var status = Label(scene, canvas, "Readiness", new Vector2(0.5f, 0f), new Vector2(0, 284), new Vector2(700, 66), "", 15,
            new Rgba(1f, 1f, 1f, 0.8f), TextAlign.Center, new Vector2(0.5f, 0f));
        canvas.Add<AdReadiness>().text = status;

        var home = Button(scene, canvas, "Home", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(200, 42), "Home",
            new Rgba(0.25f, 0.6f, 0.35f), 20, new Vector2(0.5f, 1f));
        // Bound through a lambda because Load_ takes the scene name as an argument.
        home.Bind(() => panel.Load_(SceneNames.Home));
    }
}
