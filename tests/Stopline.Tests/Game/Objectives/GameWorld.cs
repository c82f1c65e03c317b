using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Objectives;

/// <summary>
/// The real engine on a fixed clock with one physics step per frame (50 frames a second), a test
/// scene built by the caller, an empty "LevelEnd" scene to load, and a memory store.
/// Every frame fails the test if a behaviour threw.
/// </summary>
internal sealed class GameWorld
{
    public const float FrameSeconds = 0.02f;
    public const string TestScene = EngineFixture.TestScene;
    public const string LevelEndScene = "LevelEnd";

    private readonly EngineFixture _fixture;

    public GameWorld(Action<Scene> build, Action<MemoryStore>? prepareStore = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(TestScene, build);
        catalogue.Add(LevelEndScene, _ => { });
        _fixture = new EngineFixture(FrameSeconds, catalogue, prepareStore, FrameCheck.Exceptions);
        Engine.Time.FixedDeltaTime = FrameSeconds;
        _fixture.Start(TestScene);
    }

    public Engine Engine => _fixture.Engine;
    public LogBook Log => _fixture.Log;
    public MemoryStore Store => _fixture.Store;

    /// <summary>Scene loads asked for, with the scaled time of the request.</summary>
    public List<SceneRequest> SceneRequests => _fixture.Requests;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Now => _fixture.Now;

    /// <summary>Fails the test if a behaviour threw.</summary>
    public void Step(int frames = 1) => _fixture.Step(frames);

    /// <summary>Runs frames for about this many seconds of frame time (scaled or not).</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Steps until the condition holds; returns the scaled seconds that passed, or fails after the limit.</summary>
    public double RunUntil(Func<bool> condition, double limitSeconds)
    {
        double start = Now;
        int limit = (int)Math.Ceiling(limitSeconds / FrameSeconds);
        for (int i = 0; i < limit && !condition(); i++) Step();
        Assert.True(condition(), $"not reached within {limitSeconds} s");
        return Now - start;
    }
}

/// <summary>Stands in for the gameplay controller: records every message it receives, with the scaled time.</summary>
public sealed class MessageRecorder : Behaviour
{
    public List<(string Message, double At)> Received { get; } = new();

    public void LevelFailed() => Note(nameof(LevelFailed));
    public void LevelCompleted() => Note(nameof(LevelCompleted));
    public void Help_Dialogue() => Note(nameof(Help_Dialogue));
    public void NextObjective_Message_Display() => Note(nameof(NextObjective_Message_Display));

    private void Note(string message) => Received.Add((message, Engine.Time.Time));

    public int Count(string message) => Received.Count(r => r.Message == message);

    public double? FirstAt(string message)
    {
        foreach (var r in Received)
            if (r.Message == message) return r.At;
        return null;
    }
}
