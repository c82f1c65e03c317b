using System.Numerics;
using Raylib_cs;
using PlatformCamera = Stopline.Platform.Rendering.Camera;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A camera's view and projection in raylib's (column-vector) form. The game's world is
/// left-handed: +x lies on the right of a camera looking along +z. OpenGL's is right-handed, so
/// the projection is mirrored in x; the winding of every face flips with it, which the renderer
/// answers by culling front faces instead of back faces.
/// </summary>
internal static class ViewMatrices
{
    public static void Compute(PlatformCamera camera, int width, int height, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var o = camera.Owner;
        var eye = o.Position;
        float near = MathF.Max(0.001f, camera.Near);
        float far = MathF.Max(near + 0.01f, camera.Far);
        float aspect = width / (float)Math.Max(1, height);
        if (camera.OrthographicSize > 0)
        {
            // A map: straight down, the camera's heading pointing up the screen.
            var forward = o.Forward;
            var up = new Vector3(forward.X, 0, forward.Z);
            up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitZ;
            view = Raymath.MatrixLookAt(eye, eye - Vector3.UnitY, up);
            double half = camera.OrthographicSize / 2.0;
            projection = Raymath.MatrixOrtho(-half * aspect, half * aspect, -half, half, near, far);
        }
        else
        {
            view = Raymath.MatrixLookAt(eye, eye + o.Forward, o.Up);
            projection = Raymath.MatrixPerspective(FieldOfView(camera) * MathF.PI / 180f, aspect, near, far);
        }
        projection = Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1f, 1f, 1f));
    }

    private static float FieldOfView(PlatformCamera camera) => Math.Clamp(camera.FieldOfView, 1f, 179f);

    /// <summary>
    /// Pixels a world unit covers in a view <paramref name="height"/> pixels high: everywhere on a
    /// map, at unit distance from the eye in perspective.
    /// </summary>
    public static float PixelScale(PlatformCamera camera, int height) => camera.OrthographicSize > 0
        ? height / camera.OrthographicSize
        : height / (2f * MathF.Tan(FieldOfView(camera) * MathF.PI / 360f));

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, −1…1).</summary>
    public static Vector3 Project(Matrix4x4 view, Matrix4x4 projection, Vector3 world)
    {
        var m = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        var clip = Vector4.Transform(new Vector4(world, 1f), m);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
