using Stopline.Platform.Storage;

namespace Stopline.StoreProbe;

/// <summary>Saves one set of values, leaves a second one unsaved, and waits to be killed.</summary>
internal static class UnflushedProbe
{
    public static int Run(string folder)
    {
        var store = SqliteKeyValueStore.Open(folder, line => Console.Error.WriteLine(line));

        store.WriteInt("Level", 4);
        store.WriteFloat("TotalCoins", 150.5f);
        store.WriteText("LevelEnd", "complete");
        store.Flush();
        Console.WriteLine("flushed");

        store.WriteInt("Level", 9);
        store.WriteInt("tutorial", 1);
        store.WriteText("LevelEnd", "GameOver");
        Console.WriteLine("unflushed");

        Console.In.ReadLine();
        // Leave without Dispose: the unflushed writes must not reach the disk.
        return 3;
    }
}
