/*
 * Checks the camera maths on plain numbers, without opening a window. Each test places a camera on
 * a bare scene object and has ViewMatrices.Compute turn it and a picture size into view and
 * projection matrices. It then either projects world points to normalised device coordinates or
 * builds a Frustum from both matrices and asks what it sees.
 */
using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Scenes;
using PlatformCamera = Stopline.Platform.Rendering.Camera;

namespace Stopline.Tests.Desktop;

public sealed class ViewTests
{
    /// <summary>
    /// Yaw is in degrees: 90 turns the camera from +z to +x.
    /// </summary>
    private static PlatformCamera CameraAt(Vector3 position, float yaw, float orthographic = 0)
    {
        var o = new SceneObject("Camera") { Position = position, Rotation = Angles.AroundY(yaw) };
        var camera = o.Add<PlatformCamera>();
        camera.OrthographicSize = orthographic;
        return camera;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 10f, true)]     // looking along +z, +x is on the right
    [InlineData(0f, -1f, 0f, 10f, false)]
    [InlineData(0f, 0f, 3f, 10f, null)]     // up is up
    [InlineData(90f, 10f, 0f, -1f, true)]  // turned toward +x, -z is on the right
    [InlineData(90f, 10f, 0f, 1f, false)]
    public void The_world_is_seen_as_a_driver_sees_it(float yaw, float x, float y, float z, bool? onTheRight)
    {
        var camera = CameraAt(Vector3.Zero, yaw);
        ViewMatrices.Compute(camera, 1280, 720, out var view, out var projection);
        var ndc = ViewMatrices.Project(view, projection, new Vector3(x, y, z));
        Assert.InRange(ndc.Z, -1f, 1f);
        // A null expectation marks the point straight above the line of sight, which must land
        // above the centre without drifting sideways.
        if (onTheRight is { } right) Assert.Equal(right, ndc.X > 0.01f);
        else Assert.True(ndc.Y > 0.01f && MathF.Abs(ndc.X) < 1e-3f);
    }

    [Fact]
    public void A_map_camera_looks_down_with_its_heading_up_the_screen_and_x_on_the_right()
    {
        var camera = CameraAt(new Vector3(0, 100, 0), 0, orthographic: 200);
        ViewMatrices.Compute(camera, 400, 400, out var view, out var projection);
        var ahead = ViewMatrices.Project(view, projection, new Vector3(0, 0, 50));
        var right = ViewMatrices.Project(view, projection, new Vector3(50, 0, 0));
        // The size spans the whole picture, so 200 reaches 100 units each way and a point 50 away
        // lands at 50 / 100 = 0.5.
        Assert.Equal(0.5f, ahead.Y, 3);
        Assert.Equal(0.5f, right.X, 3);
        Assert.InRange(ahead.Z, -1f, 1f);
    }

    [Fact]
    public void The_frustum_keeps_what_the_view_shows_and_drops_the_rest()
    {
        var camera = CameraAt(Vector3.Zero, 0);
        camera.Far = 100;
        ViewMatrices.Compute(camera, 1280, 720, out var view, out var projection);
        // Transposing both and multiplying view first gives the transpose of projection * view;
        // the order matters.
        var f = Frustum.From(Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection));
        Assert.True(f.Sees(new Vector3(0, 0, 20), 1));
        Assert.True(f.Sees(new Vector3(30, 0, 20), 20));      // partly in from the right
        Assert.False(f.Sees(new Vector3(0, 0, -5), 1));       // behind
        Assert.False(f.Sees(new Vector3(60, 0, 20), 1));      // far off to the side
        Assert.False(f.Sees(new Vector3(0, 0, 150), 10));     // beyond the far plane
        // Spans z 90 to 110, across the far plane at 100, so its nearer half keeps it seen.
        Assert.True(f.Sees(new Vector3(-5, -5, 90), new Vector3(5, 5, 110)));
        Assert.False(f.Sees(new Vector3(-5, -5, -30), new Vector3(5, 5, -10)));
    }
}
