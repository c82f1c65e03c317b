using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Objectives;

/// <summary>
/// A drop point (an object named "Drop") used across levels: when it first becomes active its
/// figures walk off, then on levels 2 and 3 the journey ends there, and on levels 4 to 10 the
/// level's next objective is activated from <see cref="nexttarget"/> (entry 0 for level 4).
/// An unset <see cref="nexttarget"/> (null) only lets the figures walk.
/// </summary>
public sealed class DropObjective : Behaviour
{
    private const int FirstLevelWithNextTarget = 4;

    public SceneObject[]? nexttarget;
    public SceneObject? slider;
    public bool isLastObjective;
    public SceneObject? MainCanvas;

    protected override void OnFirstRun()
    {
        if (Owner.Name != JourneyEnd.DropPointName) return;

        var figures = Owner.Children;
        for (int i = 0; i < figures.Count; i++)
        {
            JourneyEnd.StartWalking(this, figures[i]);
            MainCanvas?.SetActive(false);
            StartSequence(JourneyEnd.DelayDrop(this));
        }

        if (nexttarget == null)
        {
            Engine.Log.Line("Nothing");
            return;
        }

        int level = Engine.Store.ReadInt(StoredKeys.Level);
        if (level == 2 || level == 3)
        {
            MainCanvas?.SetActive(false);
            StartSequence(JourneyEnd.LevelComplete(this, () => MainCanvas));
            StartSequence(JourneyEnd.LoadLEvel(this));
        }
        else if (level >= FirstLevelWithNextTarget && level <= 10)
        {
            int entry = level - FirstLevelWithNextTarget;
            if (entry < nexttarget.Length && nexttarget[entry] != null) nexttarget[entry].SetActive(true);
            else SceneFault.Report(this, $"nexttarget has no entry {entry} for level {level}");
        }
    }
}
