namespace Stopline.Platform.Storage;

/// <summary>Where the game keeps its data (the progress store, the log): resolved, not created.</summary>
public static class DataFolder
{
    public const string AppFolderName = "stopline";

    internal enum HostPlatform { Windows, MacOS, Other }

    /// <summary>
    /// The folder given (made a full path), else $XDG_DATA_HOME/stopline when that is set to an
    /// absolute path, else the platform's usual place: the roaming application-data folder on
    /// Windows, ~/Library/Application Support on macOS, ~/.local/share elsewhere.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var platform = OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Other;
        return Resolve(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            platform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string Resolve(string? overrideDir, string? xdgDataHome, HostPlatform platform, string home, string appData)
    {
        if (overrideDir is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir))
                throw new ArgumentException("the data folder given is empty", nameof(overrideDir));
            return Path.GetFullPath(overrideDir);
        }

        // The base-directory convention asks to ignore a relative path in this variable.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);

        switch (platform)
        {
            case HostPlatform.Windows when !string.IsNullOrEmpty(appData):
                return Path.Combine(appData, AppFolderName);
            case HostPlatform.MacOS when !string.IsNullOrEmpty(home):
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("no home folder is known; give the data folder explicitly");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
