using Stopline.Autopilot;

namespace Stopline.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Console.Out, Console.Error, UseAutopilot);

    /// <summary><c>--autopilot</c>: the demo mode drives every level that loads.</summary>
    internal static void UseAutopilot(RunOptions options)
    {
        if (options.Autopilot) options.ConfigureEngine += AutopilotInstaller.Attach;
    }
}
