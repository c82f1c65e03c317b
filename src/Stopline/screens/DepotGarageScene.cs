using System.Numerics;
using Stopline.Ads;
using Stopline.Content;
using Stopline.Garage;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.World;
using static Stopline.Screens.GarageKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The level-progress garage: the same showroom, one camera rig per train (each with the card of its
/// train), switched on one at a time. The second train unlocks with level 3 and the third with level 6;
/// besides play, the free-mode and career buttons lead to their entry scenes.
/// </summary>
public static class DepotGarageScene
{
    /// <summary>The rigs' object names, which tell the trains apart; the first is free.</summary>
    public static readonly string[] RigNames = { "TramCamera", CarSelectionScript1.RedTrainName, CarSelectionScript1.YellowTrainName };

    public static void Build(Scene scene)
    {
        var trains = ShowroomBuilder.Build(scene);

        var interfaceRoot = Canvas(scene, "MainCanves");
        interfaceRoot.Get<Canvas>()!.Order = 1;
        var overlays = Canvas(scene, "Dialogs");
        overlays.Get<Canvas>()!.Order = 2;
        var garage = interfaceRoot.Add<CarSelectionScript1>();
        garage.MainCanves = interfaceRoot;

        var rigs = new SceneObject[trains.Length];
        for (int i = 0; i < trains.Length; i++)
        {
            rigs[i] = Rig(scene, trains[i], i < RigNames.Length ? RigNames[i] : "Camera " + i, i);
            if (i != 0) rigs[i].SetActive(false);
        }
        garage.CarSelectionCamra = rigs;

        Title(scene, interfaceRoot, "TRAIN DEPOT");
        var back = ButtonFor(scene, interfaceRoot, "BackButton", TopLeft, new Vector2(Margin, Margin), new Vector2(110, 40), "BACK", Grey, 18,
            garage, nameof(CarSelectionScript1.Back_Btn));
        back.IsScreenBack = true;
        ButtonFor(scene, interfaceRoot, "PrevButton", Left, new Vector2(Margin, 0), new Vector2(56, 76), "<", Blue, 34,
            garage, nameof(CarSelectionScript1.Previous_SwitchCar));
        ButtonFor(scene, interfaceRoot, "NextButton", Right, new Vector2(-Margin, 0), new Vector2(56, 76), ">", Blue, 34,
            garage, nameof(CarSelectionScript1.Next_SwitchCar));
        ButtonFor(scene, interfaceRoot, "PlayButton", BottomRight, new Vector2(-Margin, -Margin), new Vector2(150, 56), "PLAY", Green, 26,
            garage, nameof(CarSelectionScript1.Play_Btn_Selection));
        ButtonFor(scene, interfaceRoot, "FreeModeButton", BottomLeft, new Vector2(Margin, -70), new Vector2(130, 44), "FREE MODE", Blue, 17,
            garage, nameof(CarSelectionScript1.Goes_Free_Mode));
        ButtonFor(scene, interfaceRoot, "CareerButton", BottomLeft, new Vector2(Margin, -Margin), new Vector2(130, 44), "CAREER", Blue, 17,
            garage, nameof(CarSelectionScript1.Goes_Career_Mode));

        // The lock button lies over the card's "ready" line while the train on display is locked.
        var lockButton = ButtonFor(scene, interfaceRoot, "LockButton", Bottom, new Vector2(0, -22), new Vector2(344, 40),
            "LOCKED · HOW TO UNLOCK?", new Rgba(0.5f, 0.2f, 0.16f), 16, garage, nameof(CarSelectionScript1.LockDialogue_Btn));
        lockButton.Owner.SetActive(false);
        garage.LockDialogues_Btn = lockButton.Owner;

        garage.Dailouge = LockDialog(scene, overlays, garage, "Dailouge", 1, CarSelectionScript1.RedTrainLevel);
        garage.Dialouge2 = LockDialog(scene, overlays, garage, "Dialouge2", 2, CarSelectionScript1.YellowTrainLevel);
        garage.Loading_image = Loading(scene, overlays);

        // The level selection comes next: have an interstitial ready; keep the banner off the garage's buttons.
        var ads = interfaceRoot.Add<All_Ads_Manager>();
        ads.hide_Banner = true;
        ads.preload_Primary_Interstitial = true;
    }

    /// <summary>A camera showing one train, with the card of that train on a canvas of its own.</summary>
    private static SceneObject Rig(Scene scene, SceneObject train, string name, int index)
    {
        var rig = scene.Create(name);
        var (at, rotation) = ShowroomBuilder.ViewOf(train);
        rig.Position = at;
        rig.Rotation = rotation;
        var camera = rig.Add<Camera>();
        camera.Background = Palette.Sky;
        camera.FieldOfView = 55f;
        camera.Far = 1200f;
        rig.Add<AudioSource>();

        var cardCanvas = Canvas(scene, name + " Canvas");
        cardCanvas.SetParent(rig);
        var card = Card(scene, cardCanvas, "Card", GarageTrains.Names[index], GarageTrains.Descriptions[index]);
        Label(scene, card, "Ready", Bottom, new Vector2(0, -26), new Vector2(340, 26), "READY TO DRIVE", 17, Good, pivot: Middle);
        return rig;
    }

    private static SceneObject LockDialog(Scene scene, SceneObject parent, CarSelectionScript1 garage, string name, int train, int level)
    {
        var dialog = Dialog(scene, parent, name, GarageTrains.Names[train] + " IS LOCKED",
            $"Complete level {level - 1} to unlock level {level}\nand the {GarageTrains.Names[train].ToLowerInvariant()} comes with it.", Warn);
        var ok = DialogButton(scene, dialog.Panel, name + "CloseButton", "OK", 0, Grey, garage, nameof(CarSelectionScript1.Close_Lock_Dialogues));
        dialog.Keys(ok, ok);
        dialog.Object.SetActive(false);
        return dialog.Object;
    }
}
