/*
 * Checks how the data folder is chosen: an explicit override first, then XDG_DATA_HOME, then the
 * platform's usual place. DataFolderTests passes each input to Resolve as an argument, so it
 * depends on no environment variable. DataFolderEnvironmentTests calls the one-argument Resolve,
 * which reads the real variable, and so needs a collection that runs alone.
 */
using Stopline.Platform.Storage;
using static Stopline.Platform.Storage.DataFolder;

namespace Stopline.Tests.Platform.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/ana";
    private const string AppData = "/users/ana/appdata/roaming";

    /// <summary>
    /// An override is used as given, while the other sources get stopline appended. An XDG value
    /// wins even on Windows, but an empty or relative one counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/srv/game", "/xdg", "Other", "/srv/game")]
    [InlineData(null, "/xdg/data", "Other", "/xdg/data/stopline")]
    [InlineData(null, "/xdg/data", "Windows", "/xdg/data/stopline")]
    [InlineData(null, null, "Other", "/home/ana/.local/share/stopline")]
    [InlineData(null, "", "Other", "/home/ana/.local/share/stopline")]
    [InlineData(null, "relative/data", "Other", "/home/ana/.local/share/stopline")]
    [InlineData(null, null, "Windows", "/users/ana/appdata/roaming/stopline")]
    [InlineData(null, null, "MacOS", "/home/ana/Library/Application Support/stopline")]
    public void The_folder_comes_from_the_override_then_xdg_then_the_platform(string? overrideDir, string? xdg, string platform, string expected)
    {
        Assert.Equal(expected, Resolve(overrideDir, xdg, Enum.Parse<HostPlatform>(platform), Home, AppData));
    }

    [Fact]
    public void A_relative_override_becomes_a_full_path()
    {
        Assert.Equal(Path.GetFullPath("saves/one"), Resolve("saves/one", "/xdg", HostPlatform.Other, Home, AppData));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_override_is_refused(string overrideDir)
    {
        // Unlike an empty XDG value, a blank override is an error and does not fall through to the
        // next source.
        Assert.Throws<ArgumentException>(() => Resolve(overrideDir, null, HostPlatform.Other, Home, AppData));
    }
}

[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment { }

/// <summary>Changes the process's XDG_DATA_HOME, so it runs alone and puts the value back.</summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class DataFolderEnvironmentTests
{
    [Fact]
    public void The_public_resolver_reads_xdg_data_home_and_creates_nothing()
    {
        // Null if the variable is unset; passing null back in the finally block removes it again,
        // so both cases are restored.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The random name cannot exist beforehand, so its absence later shows that Resolve created
        // nothing.
        var xdg = Path.Combine(Path.GetTempPath(), "stopline-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(Path.Combine(xdg, "stopline"), DataFolder.Resolve(null));
            Assert.False(Directory.Exists(xdg));

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsLinux())
                Assert.Equal(Path.Combine(home, ".local", "share", "stopline"), DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
