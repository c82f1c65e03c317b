/*
 * Checks how WorldInputs tells a repeated frame from a changed one. Record plays one frame into
 * it: BeginFrame, then the views, then the shapes, with one detail altered according to a string.
 * The theory closes each frame with SameAsLastFrame and runs six in a row: plain, plain, changed,
 * changed, plain, plain. The one WorldInputs lives through all six, since each answer depends on
 * the frame recorded before it.
 */
using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using PlatformCamera = Stopline.Platform.Rendering.Camera;

namespace Stopline.Tests.Desktop;

/// <summary>A frame's world counts as the last one's only when everything its picture is made from is as it was.</summary>
public sealed class WorldInputsTests
{
    /// <summary>
    /// Built once and shared, so an unchanged frame hands over the very same mesh and "other mesh"
    /// is the one case that brings in a different one.
    /// </summary>
    private static readonly UnitMesh Box = UnitMesh.Of(Geometry.Box());
    private static readonly UnitMesh Sphere = UnitMesh.Of(Geometry.Sphere());

    /// <summary>One frame as the renderer records it, with one thing changed by <paramref name="change"/>.</summary>
    private static void Record(WorldInputs inputs, PlatformCamera camera, SunLight sun, string change)
    {
        inputs.BeginFrame(sun);
        if (change == "lines drawn") inputs.Unrecorded();
        var view = new PlannedView
        {
            Camera = camera,
            X = 0, Y = 0, Width = change == "window resized" ? 1000 : 1280, Height = 720,
            View = Matrix4x4.CreateTranslation(0, change == "camera moved" ? 1e-4f : 0f, 0),
            Projection = Matrix4x4.Identity,
            Eye = Vector3.Zero,
            PixelScale = 600f,
        };
        inputs.AddView(view);
        // The same view goes in twice, so the frames differ in nothing but how many views they
        // hold.
        if (change == "second view") inputs.AddView(view);
        inputs.AddShape(change == "other mesh" ? Sphere : Box, Matrix4x4.CreateTranslation(change == "shape moved" ? 3.001f : 3f, 0, 0),
            change == "colour" ? 0xFF0000FFu : 0xFFFFFFFFu, unlit: change == "unlit", views: change == "seen by another view" ? 3 : 1, sorted: true);
        // This second shape exists to be dropped or to lose its sorted flag, while the first one
        // stays as it was.
        if (change != "shape gone") inputs.AddShape(Box, Matrix4x4.Identity, 0xFF00FF00u, unlit: false, views: 1, sorted: change != "now see-through");
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("window resized")]
    [InlineData("second view")]
    [InlineData("background")]
    [InlineData("sun")]
    [InlineData("fog")]
    [InlineData("patches")]
    [InlineData("shape moved")]
    [InlineData("other mesh")]
    [InlineData("colour")]
    [InlineData("unlit")]
    [InlineData("seen by another view")]
    [InlineData("shape gone")]
    [InlineData("now see-through")]
    [InlineData("lines drawn")]
    public void A_change_to_anything_makes_a_new_frame_and_the_next_like_it_the_same_again(string change)
    {
        var camera = new SceneObject("Camera").Add<PlatformCamera>();
        var sun = new SceneObject("Sun").Add<SunLight>();
        var inputs = new WorldInputs();
        const long patches = 7;
        // Stays false through the first frame, which has no earlier background to match. After
        // that, a change to shapes must still report the background as unchanged, although the
        // frame as a whole is new.
        bool backgroundHolds = false;
        bool Frame(string what)
        {
            camera.Background = what == "background" ? new Rgba(0.5f, 0.75f, 0.95f) : new Rgba(0.55f, 0.75f, 0.95f);
            sun.Direction = what == "sun" ? new Vector3(0, -1, 0.01f) : new Vector3(0, -1, 0);
            sun.FogDistance = what == "fog" ? 499f : 500f;
            Record(inputs, camera, sun, what);
            // The patch number is passed here and not through Record: 7 normally, 8 for "patches",
            // which must be enough to make the frame new.
            bool same = inputs.SameAsLastFrame(what == "patches" ? patches + 1 : patches, out bool background);
            // A change to the moving shapes alone leaves the rest of the picture as it was.
            Assert.Equal(same || backgroundHolds && change is "shape moved" or "other mesh" or "colour" or "unlit" or "seen by another view" or "shape gone" or "now see-through", background);
            return same;
        }

        Assert.False(Frame(""), "the first frame has none before it");
        backgroundHolds = true;
        Assert.True(Frame(""), "a frame like the last");
        Assert.False(Frame(change), "the frame it changed in");
        // Held, the change is still again; lines for debugging come from outside the record, so never.
        Assert.Equal(change != "lines drawn", Frame(change));
        Assert.False(Frame(""), "the frame it changed back in");
        Assert.True(Frame(""), "a frame like the last again");
    }
}
