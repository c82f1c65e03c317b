using Xunit.Abstractions;
using Stopline.Progress;

namespace Stopline.Tests.Game.Progress;

/// <summary>
/// The whole map of the game as a player finds it from launch, with the keyboard alone and with the
/// mouse alone: which scene each button leads to.
/// </summary>
public sealed class SceneMapTests
{
    private readonly ITestOutputHelper _output;

    public SceneMapTests(ITestOutputHelper output) => _output = output;

    /// <summary>The level-end screen is reached by driving a level to its end, which the level tests cover.</summary>
    private static readonly Dictionary<string, string> ByDriving = new() { [SceneNames.GamePlay] = SceneNames.LevelEnd };

    [Theory]
    [InlineData("keyboard", 800, 480)]
    [InlineData("mouse", 1280, 720)]
    public void Every_scene_is_reached_from_launch_and_every_button_leads_where_it_should(string player, int width, int height)
    {
        var explorer = new ScreenExplorer(player == "mouse" ? new MousePlayer() : new KeyboardPlayer(), width, height);
        var reached = explorer.Explore(SceneNames.Loading, ByDriving);
        foreach (var ((from, to), how) in explorer.Edges.OrderBy(e => e.Key.From).ThenBy(e => e.Key.To))
            _output.WriteLine($"{from} -> {to}: {how}");

        Assert.Equal(Expected.Select(e => e.From).Append(SceneNames.LevelEnd).ToHashSet().Order(), reached.Order());
        Assert.Equal(Expected.Order(), explorer.Edges.Keys.Order());
    }

    /// <summary>Every scene load a button (or the loading scene's delay) asks for.</summary>
    private static readonly (string From, string To)[] Expected =
    {
        (SceneNames.Loading, SceneNames.Home),
        (SceneNames.Home, SceneNames.CarChoose),
        (SceneNames.Home, SceneNames.TrainDepot),
        (SceneNames.CarChoose, SceneNames.Home),
        (SceneNames.CarChoose, SceneNames.LevelSelection2),
        (SceneNames.CarChoose, SceneNames.Levels),
        (SceneNames.TrainDepot, SceneNames.Home),
        (SceneNames.TrainDepot, SceneNames.LevelSelection),
        (SceneNames.TrainDepot, SceneNames.FreeMode),
        (SceneNames.TrainDepot, SceneNames.SceneChooseScreen),
        (SceneNames.FreeMode, SceneNames.TrainDepot),
        (SceneNames.FreeMode, SceneNames.Levels),
        (SceneNames.SceneChooseScreen, SceneNames.TrainDepot),
        (SceneNames.SceneChooseScreen, SceneNames.LevelSelection),
        (SceneNames.LevelSelection2, SceneNames.Home),
        (SceneNames.LevelSelection2, SceneNames.GamePlay),
        (SceneNames.LevelSelection, SceneNames.Home),
        (SceneNames.LevelSelection, SceneNames.GamePlay),
        (SceneNames.Levels, SceneNames.Home),
        (SceneNames.Levels, SceneNames.GamePlay),
        (SceneNames.GamePlay, SceneNames.Home),
        (SceneNames.GamePlay, SceneNames.GamePlay),
        (SceneNames.LevelEnd, SceneNames.Home),
        (SceneNames.LevelEnd, SceneNames.GamePlay),
        (SceneNames.LevelEnd, SceneNames.CarChoose),
    };
}
