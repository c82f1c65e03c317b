using Stopline.Platform.Animation;
using Stopline.Platform.Paths;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Objectives;

/// <summary>The steps shared by the drop points: figures walking off, the completion strip, the level-end scene.</summary>
internal static class JourneyEnd
{
    public const string DropPointName = "Drop";
    public const string WalkClip = "Move_Walk225";
    public const string StripName = "ObjectiveStrip";
    public const string StripText = "            Mission Completed";
    public const float FiguresVanishSeconds = 5f;
    public const float StripSeconds = 4f;
    public const float LevelEndSeconds = 10f;

    /// <summary>Sends one figure along its path with the walk clip playing.</summary>
    public static void StartWalking(Behaviour dropPoint, SceneObject figure)
    {
        var follower = figure.Get<PathFollower>();
        if (follower != null) follower.Enabled = true;
        else SceneFault.Report(dropPoint, $"figure '{figure.Name}' has no path follower");

        var clips = figure.Get<ClipPlayer>();
        if (clips != null) clips.Play(WalkClip);
        else SceneFault.Report(dropPoint, $"figure '{figure.Name}' has no clip player");
    }

    /// <summary>Stops every figure of the drop point where it is and hides it.</summary>
    public static void StopFigures(Behaviour dropPoint)
    {
        var figures = dropPoint.Owner.Children;
        for (int i = 0; i < figures.Count; i++)
        {
            var figure = figures[i];
            figure.Get<PathFollower>()?.Pause();
            figure.SetActive(false);
        }
    }

    /// <summary>Hides the driving interface and plays the "Mission Completed" strip.</summary>
    public static void ShowStrip(Behaviour dropPoint, SceneObject? mainCanvas)
    {
        mainCanvas?.SetActive(false);
        var strip = dropPoint.Scene.Find(StripName);
        if (strip == null)
        {
            SceneFault.Report(dropPoint, $"no active object named \"{StripName}\"");
            return;
        }
        var clips = strip.Get<ClipPlayer>();
        if (clips != null) clips.Play();
        else SceneFault.Report(dropPoint, $"\"{StripName}\" has no clip player");

        var text = strip.Child(0)?.Get<UiText>();
        if (text != null) text.Value = StripText;
        else SceneFault.Report(dropPoint, $"the first child of \"{StripName}\" has no text");
    }

    public static void LoadLevelEnd(Behaviour dropPoint) => dropPoint.Engine.LoadScene(SceneNames.LevelEnd);

    /// <summary>Stops and hides the drop point's figures once they have walked for a while.</summary>
    public static IEnumerator<Wait> DelayDrop(Behaviour dropPoint)
    {
        yield return Wait.Seconds(FiguresVanishSeconds);
        StopFigures(dropPoint);
    }

    /// <summary>Shows the completion strip after its delay; the canvas is read when it shows.</summary>
    public static IEnumerator<Wait> LevelComplete(Behaviour dropPoint, Func<SceneObject?> mainCanvas)
    {
        yield return Wait.Seconds(StripSeconds);
        ShowStrip(dropPoint, mainCanvas());
    }

    /// <summary>Loads the level-end scene after its delay.</summary>
    public static IEnumerator<Wait> LoadLEvel(Behaviour dropPoint)
    {
        yield return Wait.Seconds(LevelEndSeconds);
        LoadLevelEnd(dropPoint);
    }
}
