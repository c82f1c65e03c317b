using Stopline.Platform.Logging;
using Stopline.Platform.Storage;

namespace Stopline.Progress;

/// <summary>
/// Values a launch straight into the driving scene needs before any menu has written them: a new
/// installation, which has no chosen level yet, plays level 1.
/// </summary>
public static class LaunchDefaults
{
    public const int FirstLevel = 1;

    public static void Apply(IKeyValueStore store, ILog log)
    {
        foreach (var entry in store.Entries())
            if (entry.Key == StoredKeys.Level) return;
        store.WriteInt(StoredKeys.Level, FirstLevel);
        log.Line($"no level chosen yet: playing level {FirstLevel}");
    }
}
