using Stopline.Platform.Frames;
using Stopline.Progress;

namespace Stopline.Desktop;

/// <summary>What one run of the game was asked to do, as read from the command line.</summary>
public sealed class RunOptions
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public bool Headless { get; set; }

    /// <summary>Length of one frame when frames advance on a fixed step; null in the window means real time.</summary>
    public float? FixedFrameSeconds { get; set; }

    public string? DataDir { get; set; }
    public string? LogFile { get; set; }
    public string Scene { get; set; } = StoplineGame.FirstScene;
    public List<StoreSetting> Settings { get; } = new();

    /// <summary>Stop after this many seconds of unscaled game time.</summary>
    public double? Seconds { get; set; }

    /// <summary>Stop at the end of the first frame in which a load of this scene is requested.</summary>
    public string? UntilScene { get; set; }

    public string? ScriptFile { get; set; }
    public string? DumpSceneFile { get; set; }
    public string? ScreenshotFile { get; set; }

    /// <summary>Unscaled game time at which the screenshot is taken.</summary>
    public double? ScreenshotAt { get; set; }

    /// <summary>The game drives itself; read by whatever <see cref="ConfigureEngine"/> installs.</summary>
    public bool Autopilot { get; set; }

    /// <summary>Every simulated ad network's fill for this run (1 always, 0 never); null keeps the settings file's.</summary>
    public double? AdsFill { get; set; }

    /// <summary>The cross-promotion descriptor's address for this run; null keeps the settings file's.</summary>
    public string? PromoUrl { get; set; }

    /// <summary>The window's first size (it stays resizable); headless runs report it as the screen size.</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Window frame-rate cap; null means the monitor's refresh rate, 0 means no cap.</summary>
    public int? FrameRateCap { get; set; }

    /// <summary>Write the frame-time percentiles and GC counts of the run to this file at the end.</summary>
    public string? FrameReportFile { get; set; }

    /// <summary>Window multisampling, 0 or 4 samples a pixel; null means the window's default.</summary>
    public int? Msaa { get; set; }

    /// <summary>
    /// Whether a window frame whose world is exactly the last one's shows the picture kept from it
    /// instead of drawing the world again; a caller turns it off to have every frame drawn.
    /// </summary>
    public bool KeepStillPictures { get; set; } = true;

    /// <summary>The scenes the run can load; the game's own catalogue unless a caller chooses another.</summary>
    public SceneCatalogue Catalogue { get; set; } = StoplineGame.CreateCatalogue();

    /// <summary>
    /// Runs once the engine exists, after the stored settings are written and before the first scene
    /// loads: the place where the game hooks in extras such as the autopilot.
    /// </summary>
    public Action<Engine>? ConfigureEngine { get; set; }

    public float FrameSeconds => FixedFrameSeconds ?? DefaultFrameSeconds;
}
