using Stopline.Platform.Logging;
using Stopline.Platform.Storage;
using Stopline.Progress;

namespace Stopline.Tests.Game.Progress;

public sealed class LaunchDefaultsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stopline-launch-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(null, 1)]   // a new installation plays the first level
    [InlineData(7, 7)]      // a chosen level is kept
    [InlineData(0, 0)]      // a stored value is never repaired, even one out of range
    public void A_launch_without_a_chosen_level_plays_level_one(int? stored, int expected)
    {
        var log = new LogBook();
        using var store = SqliteKeyValueStore.Open(_folder, log.Error);
        if (stored is { } level) store.WriteInt("Level", level);
        LaunchDefaults.Apply(store, log);
        Assert.Equal(expected, store.ReadInt("Level"));
        Assert.Empty(log.Errors);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
