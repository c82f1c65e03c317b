using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Storage;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Tests.Game.Progress;

/// <summary>One thing a player does on a screen, replayable on a fresh copy of it.</summary>
internal sealed record PlayerStep(string Label, Action<EngineFixture> Do);

/// <summary>How a player works the screens: with the keyboard alone, or with the mouse alone.</summary>
internal interface IScreenPlayer
{
    /// <summary>What this player can do on the screen as it is now.</summary>
    IEnumerable<PlayerStep> Steps(EngineFixture fx);
}

/// <summary>Tab until the button has the focus, then Enter; Escape for back; P for pause.</summary>
internal sealed class KeyboardPlayer : IScreenPlayer
{
    public IEnumerable<PlayerStep> Steps(EngineFixture fx)
    {
        foreach (var name in FocusRing(fx))
            yield return new PlayerStep($"Tab to {name}, Enter", f =>
            {
                for (int i = 0; i < 40 && Focused(f) != name; i++) Tap(f, Key.Tab);
                Assert.Equal(name, Focused(f));
                Tap(f, Key.Enter);
            });
        yield return new PlayerStep("Escape", f => Tap(f, Key.Escape));
        yield return new PlayerStep("P", f => Tap(f, Key.P));
    }

    /// <summary>The buttons Tab goes through, in order, found by going round once (only the focus moves).</summary>
    private static List<string> FocusRing(EngineFixture fx)
    {
        var ring = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Tap(fx, Key.Tab);
            var name = Focused(fx);
            if (name == null || ring.Contains(name)) break;
            ring.Add(name);
        }
        return ring;
    }

    private static string? Focused(EngineFixture fx) => fx.Engine.Interface.Focus.Focused?.Owner.Path;

    private static void Tap(EngineFixture fx, Key key)
    {
        fx.Engine.Input.TapKey(key);
        fx.Step();
    }
}

/// <summary>A real pointer press and release at the centre of every button that is on top where it is drawn.</summary>
internal sealed class MousePlayer : IScreenPlayer
{
    public IEnumerable<PlayerStep> Steps(EngineFixture fx)
    {
        var paths = new List<string>();
        foreach (var button in Clickable(fx)) paths.Add(button.Owner.Path);
        foreach (var path in paths)
            yield return new PlayerStep($"click {path}", f =>
            {
                var button = Clickable(f).FirstOrDefault(b => b.Owner.Path == path)
                             ?? throw new Xunit.Sdk.XunitException($"{path} is no longer clickable");
                var input = f.Engine.Input;
                var centre = button.Owner.Get<AnchoredRect>()!.Resolve(input.ScreenWidth, input.ScreenHeight).Center;
                input.SetPointerFromTop(centre);
                input.SetButton(PointerButton.Left, true);
                f.Step();
                input.SetButton(PointerButton.Left, false);
                f.Step();
            });
    }

    private static IEnumerable<UiButton> Clickable(EngineFixture fx)
    {
        var buttons = new List<UiButton>();
        fx.Scene.FindBehaviours(buttons, includeInactive: false);
        var input = fx.Engine.Input;
        foreach (var b in buttons)
        {
            if (!b.Interactable || !b.IsActiveAndEnabled || b.Owner.Get<AnchoredRect>() is not { } rect) continue;
            var centre = rect.Resolve(input.ScreenWidth, input.ScreenHeight).Center;
            if (fx.Engine.Interface.HitTest(fx.Scene, centre, input.ScreenWidth, input.ScreenHeight) == b) yield return b;
        }
    }
}

/// <summary>
/// Walks the game's screens as a player would: every scene is started fresh, every step the
/// player can take is tried on its own fresh copy, and steps that bring up a dialog are followed
/// into it. The scene loads the steps ask for are the edges of the game's map.
/// </summary>
internal sealed class ScreenExplorer
{
    private const int DialogDepth = 4;
    private readonly IScreenPlayer _player;
    private readonly int _width, _height;

    public ScreenExplorer(IScreenPlayer player, int width, int height)
    {
        _player = player;
        _width = width;
        _height = height;
    }

    /// <summary>(from, to) for every scene load a player can cause, with the steps that caused it.</summary>
    public Dictionary<(string From, string To), string> Edges { get; } = new();

    /// <summary>Every scene reached from the first one (plus those given as reached another way).</summary>
    public HashSet<string> Explore(string first, IReadOnlyDictionary<string, string>? reachedOtherwise = null)
    {
        var reached = new HashSet<string> { first };
        var queue = new Queue<Arrival>();
        queue.Enqueue(new Arrival(first, Array.Empty<StoredEntry>()));
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            var found = new List<Arrival>();
            ExploreScene(at, new List<PlayerStep>(), found);
            if (reachedOtherwise != null && reachedOtherwise.TryGetValue(at.Scene, out var next)) found.Add(at with { Scene = next });
            foreach (var to in found)
                if (reached.Add(to.Scene)) queue.Enqueue(to);
        }
        return reached;
    }

    /// <summary>A scene as the player arrives in it: what the store holds by then.</summary>
    private sealed record Arrival(string Scene, IReadOnlyList<StoredEntry> Store);

    private void ExploreScene(Arrival scene, List<PlayerStep> prefix, List<Arrival> found)
    {
        // Some screens move on by themselves (the loading scene opens the menu).
        if (prefix.Count == 0) Try(scene, prefix, new PlayerStep("wait", f => f.StepSeconds(3.5f)), found);
        List<PlayerStep> steps;
        using (var probe = Open(scene, prefix)) steps = _player.Steps(probe).ToList();
        foreach (var step in steps)
        {
            // A step that opens or closes a dialog leads to a new state of the same screen.
            if (Try(scene, prefix, step, found) && prefix.Count < DialogDepth)
                ExploreScene(scene, new List<PlayerStep>(prefix) { step }, found);
        }
    }

    /// <summary>Takes the step on a fresh copy of the screen; true when it stayed and a dialog came or went.</summary>
    private bool Try(Arrival scene, List<PlayerStep> prefix, PlayerStep step, List<Arrival> found)
    {
        using var fx = Open(scene, prefix);
        var before = fx.Engine.Interface.FindTopDialog();
        int requests = fx.Requests.Count;
        step.Do(fx);
        // The garage's play loads its level selection a moment after the press.
        for (int i = 0; i < 40 && fx.Requests.Count == requests; i++) fx.Step();
        if (fx.Requests.Count > requests)
        {
            var to = fx.Requests[requests].Scene;
            Edges.TryAdd((scene.Scene, to), string.Join(" / ", prefix.Select(p => p.Label).Append(step.Label)));
            found.Add(new Arrival(to, fx.Store.Entries()));
            return false;
        }
        return fx.Engine.Interface.FindTopDialog() != before;
    }

    private EngineFixture Open(Arrival scene, List<PlayerStep> prefix)
    {
        var fx = new EngineFixture(catalogue: GameCatalogue.Create(), keys: s => Restore(s, scene.Store), check: FrameCheck.Exceptions);
        fx.Engine.Input.SetScreen(_width, _height);
        fx.Start(scene.Scene);
        fx.Step();
        foreach (var step in prefix)
        {
            step.Do(fx);
            fx.StepSeconds(0.6f);
        }
        return fx;
    }

    private static void Restore(MemoryStore store, IReadOnlyList<StoredEntry> entries)
    {
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case StoredKind.Int: store.WriteInt(e.Key, e.IntValue); break;
                case StoredKind.Float: store.WriteFloat(e.Key, e.FloatValue); break;
                default: store.WriteText(e.Key, e.TextValue); break;
            }
        }
        store.Flush();
    }
}
