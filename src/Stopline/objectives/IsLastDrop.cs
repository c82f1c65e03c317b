using Stopline.Platform.Scenes;

namespace Stopline.Objectives;

/// <summary>
/// A drop point (an object named "Drop") that always ends the journey when it first becomes
/// active: its figures walk off and vanish at 5 s, the "Mission Completed" strip plays at 4 s and
/// the level-end scene loads at 10 s. A drop point without figures ends nothing.
/// </summary>
public sealed class IsLastDrop : Behaviour
{
    public SceneObject? MainCanvas;

    protected override void OnFirstRun()
    {
        Engine.Log.Line("Completed");
        if (Owner.Name != JourneyEnd.DropPointName) return;

        var figures = Owner.Children;
        for (int i = 0; i < figures.Count; i++)
        {
            MainCanvas?.SetActive(false);
            JourneyEnd.StartWalking(this, figures[i]);
            StartSequence(JourneyEnd.DelayDrop(this));
            StartSequence(JourneyEnd.LevelComplete(this, () => MainCanvas));
            StartSequence(JourneyEnd.LoadLEvel(this));
        }
    }
}
