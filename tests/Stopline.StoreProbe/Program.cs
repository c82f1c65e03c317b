using Stopline.Platform.Storage;

// Usage: Stopline.StoreProbe DATA_FOLDER
// Flushes one set of values and prints "flushed", then writes more without flushing, prints
// "unflushed" and waits to be killed. If its standard input closes instead (the test went away),
// it exits without saving anything more.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Stopline.StoreProbe DATA_FOLDER");
    return 2;
}

var store = SqliteKeyValueStore.Open(args[0], line => Console.Error.WriteLine(line));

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
