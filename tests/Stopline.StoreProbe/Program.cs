using Stopline.StoreProbe;

// A child process for the store's durability tests, and the crash-trial tool built on it.
//
//   Stopline.StoreProbe DATA_FOLDER
//       Flushes one set of values and prints "flushed", then writes more without flushing, prints
//       "unflushed" and waits to be killed. If its standard input closes instead (the test went
//       away), it exits without saving anything more.
//   Stopline.StoreProbe write-loop DATA_FOLDER
//       Saves numbered rounds of values, one flush each, printing "confirmed N" after each flush
//       returns, until it is killed.
//   Stopline.StoreProbe trials COUNT [DATA_FOLDER] [--seed N]
//       Runs write-loop COUNT times on one folder, killing it with SIGKILL at a random moment each
//       time, and checks after every kill that the store opens cleanly and holds every confirmed
//       round whole. Exit code 0 when every trial held, 1 otherwise, 2 for a bad command line.
try
{
    return args switch
    {
        ["write-loop", var folder] => WriteLoop.Run(folder),
        ["trials", var count, .. var rest] => CrashTrials.Run(count, rest),
        [var folder] when !folder.StartsWith('-') => UnflushedProbe.Run(folder),
        _ => Usage(),
    };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("store probe: " + e.Message);
    return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: Stopline.StoreProbe DATA_FOLDER | write-loop DATA_FOLDER | trials COUNT [DATA_FOLDER] [--seed N]");
    return 2;
}
