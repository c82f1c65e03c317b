/*
 * Tells Engine.RunHook which behaviour method to call and names it in errors.
 */
namespace Stopline.Platform.Frames;

internal enum HookKind { Load, FirstRun, Frame, LateFrame, Enabled, Disabled }
