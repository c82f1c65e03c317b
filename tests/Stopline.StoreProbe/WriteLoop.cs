using Stopline.Platform.Storage;

namespace Stopline.StoreProbe;

/// <summary>The child of a crash trial: saves numbered rounds until it is killed.</summary>
internal static class WriteLoop
{
    public static int Run(string folder)
    {
        var store = SqliteKeyValueStore.Open(folder, line => Console.Error.WriteLine("store error: " + line));
        var (last, fault) = Round.Check(store);
        if (fault != null)
        {
            Console.Error.WriteLine("store error: " + fault);
            return 1;
        }
        Console.Out.Flush();
        var output = Console.OpenStandardOutput();
        for (int round = last + 1; ; round++)
        {
            Round.Write(store, round);
            store.Flush();
            if (store.PendingCount != 0)
            {
                Console.Error.WriteLine("store error: round " + round + " was not saved");
                return 1;
            }
            // Written straight to the pipe, so that a round is confirmed the moment its flush returned.
            output.Write(System.Text.Encoding.ASCII.GetBytes("confirmed " + round + "\n"));
        }
    }
}
