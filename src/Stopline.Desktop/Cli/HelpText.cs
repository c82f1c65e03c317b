/*
 * Holds the command-line help as one constant string, and so states the contract that the option,
 * input and script code has to match. Nothing ties the two together at compile time: defaults such
 * as 1/60 and 1280x720 are typed here again beside RunOptions, the --set kinds beside
 * StoreSetting, and the tenth-of-range throttle step beside ThrottleKeys. A change to any of those
 * has to be repeated here by hand, or the help goes on describing the old behaviour.
 */
namespace Stopline.Desktop;

/// <summary>
/// With nothing but a constant inside, it can be read at any point, before a window, engine or data
/// folder exists. The exit code 2 named at the end of the text is the one UsageException stands
/// for, which StoreSetting throws for a bad --set.
/// </summary>
internal static class HelpText
{
    /// <summary>
    /// The {0} after --scene is a composite-format slot, so the default scene name has to be filled
    /// in, as string.Format does, before the text reads properly; RunOptions.Scene takes that
    /// default from StoplineGame.FirstScene. Another single brace added to the text would make such
    /// formatting throw a FormatException, so a literal one has to be doubled. The closing quotes
    /// stand in the first column, so no indentation is stripped and the columns print as typed. The
    /// line break before them is not part of the string, which ends without a newline.
    /// </summary>
    public const string Text = """
Stopline: drive a train through the city and stop at every station.

Usage:
  Stopline.Desktop [options]                 play (opens the window)
  Stopline.Desktop --headless [options]      run without a window
  Stopline.Desktop store dump [--data-dir DIR]
                                             print every stored key as KEY<TAB>KIND<TAB>VALUE, sorted by key

Options:
  --headless               no window; frames advance by --fixed-dt as fast as the machine allows
  --fixed-dt SECONDS       length of one frame (default 1/60); in the window, frames then advance
                           by this step instead of real time
  --data-dir DIR           the data folder (default $XDG_DATA_HOME/stopline, else ~/.local/share/stopline)
  --log FILE               write diagnostic lines to FILE as well (headless runs also print them;
                           the window also writes them to stopline.log in the data folder)
  --scene NAME             the first scene to load (default "{0}")
  --set KEY=int:V          write a stored value before the first scene loads, and flush it;
  --set KEY=float:V          repeatable; numbers use a dot for decimals
  --set KEY=text:V           a key the game keeps as another kind (Level=text:4) is refused
  --seconds S              stop after S seconds of unscaled game time
  --until-scene NAME       stop at the end of the first frame in which a load of scene NAME is requested
                           (either way the last line printed is "stopped at <seconds> s in <scene>")
  --script FILE            timed input, one event a line: <seconds> <action> <args>; # starts a comment
                             throttle V                  set the value of the slider on the object "Throttle"
                             press NAME                  press the button on the active object NAME
                             key NAME                    tap a key (W, S, Up, Down, Space, Escape, P, ...)
                             drag X1 Y1 X2 Y2 SECONDS    drag the pointer with the left button held, in
                                                         window pixels from the top-left corner
                           a malformed line stops the run before the first frame (exit code 2)
  --dump-scene FILE        at exit, write the current scene as JSON to FILE
  --screenshot FILE        window only: save a PNG of the window to FILE ...
  --at SECONDS             ... once this much unscaled game time has passed
  --autopilot              the game plays itself: with no --scene it clicks through the menus to the
                           highest unlocked level and plays on until level 10 is complete with
                           every level unlocked; with --scene GamePlay it drives just that level
  --ads-fill always|never  for this run, every simulated ad network fills every request, or none
                           (default: the settings file's fills; none in headless and autopilot runs)
  --promo-url URL          for this run, the address of the cross-promotion descriptor (http or https)
  --window-size WxH        the window's first size in pixels (default 1280x720; it stays resizable);
                           headless runs report it as the screen size
  --fps N                  window frame-rate cap (default: the monitor's refresh rate; 0 = no cap)
  --msaa 0|4               window multisampling: off (the default) or 4 samples a pixel
  --frame-report FILE      at exit, write frame-time percentiles (p50, p95, p99), the mean and the
                           garbage-collection counts of the run to FILE (window or headless),
                           and the same times without the first 60 frames under "steady"
  --help, -h               this text

Keys in the window: on the menus, arrows or Tab / Shift+Tab move the focus, Enter presses the
focused button and Escape goes back (a gamepad's d-pad, South and East do the same). Driving: W or
Up raises the throttle by a tenth, S or Down lowers it, Space sets it to zero, C switches the camera,
H sounds the horn, P or Escape pauses; R restarts the level from the pause dialog or the level end.
F11 toggles full screen, F3 shows debug lines with the frame time and frames a second.

Exit codes: 0 done, 1 the run failed, 2 a bad command line, script or --set value.
""";
}
