using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Objectives;

/// <summary>
/// The cut-scene played while passengers board (object tagged "Pick") or leave (any other tag):
/// it hides the driving interface and the train camera, waits 10 s, and then either hands the
/// train back to the player and asks for the next-station message, or completes the level.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private const string PickTag = "Pick";
    private const float CutSceneSeconds = 10f;

    public SceneObject? MainCAnves;
    public SceneObject? MainBusCam;

    protected override void OnFirstRun()
    {
        SetCamera(MainBusCam, "MainBusCam", false);
        if (Owner.Tag == PickTag)
        {
            StartSequence(Delay_Pick());
            MainCAnves?.SetActive(false);
            return;
        }
        StartSequence(Delay_Drop());
        MainCAnves?.SetActive(false);
        SetCamera(Scene.Find("MapCamera"), "\"MapCamera\"", false);
    }

    private IEnumerator<Wait> Delay_Pick()
    {
        yield return Wait.Seconds(CutSceneSeconds);

        var body = Scene.Find("Buss")?.Get<Body>();
        if (body == null)
        {
            SceneFault.Report(this, "no active \"Buss\" with a physics body");
            yield break;
        }
        body.IsKinematic = false;

        if (!Tell("NextObjective_Message_Display")) yield break;
        MainCAnves?.SetActive(true);
        Owner.SetActive(false);
        SetCamera(MainBusCam, "MainBusCam", true);
    }

    private IEnumerator<Wait> Delay_Drop()
    {
        yield return Wait.Seconds(CutSceneSeconds);
        Tell("LevelCompleted");
    }

    private bool Tell(string message)
    {
        var controller = Scene.Find("GameController");
        if (controller == null)
        {
            SceneFault.Report(this, $"no active \"GameController\"; \"{message}\" not sent");
            return false;
        }
        Scene.SendMessage(controller, message);
        return true;
    }

    private void SetCamera(SceneObject? holder, string what, bool enabled)
    {
        var camera = holder?.Get<Camera>();
        if (camera != null) camera.Enabled = enabled;
        else SceneFault.Report(this, $"{what} carries no camera");
    }
}
