using System.Numerics;

namespace Stopline.Platform.Scenes;

/// <summary>
/// Rotation helpers for the engine's conventions: y is up, z is forward, x is right; a positive
/// yaw turns forward toward +x, a positive pitch tips forward downward. Euler angles are applied
/// roll (z) first, then pitch (x), then yaw (y).
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => (t_recentEuler ??= new()).Get(degrees, Compose);

    // Wheels and props of one kind turn to the same angles in a frame.
    [ThreadStatic] private static RecentResults<Vector3, Quaternion>? t_recentEuler;

    private static Quaternion Compose(Vector3 degrees)
    {
        var qx = AboutAxis(Vector3.UnitX, degrees.X, NoTurnX);
        var qy = AboutAxis(Vector3.UnitY, degrees.Y, NoTurnY);
        var qz = AboutAxis(Vector3.UnitZ, degrees.Z, NoTurnZ);
        return Quaternion.Normalize(qy * qx * qz);
    }

    // A turn of exactly +0 degrees about each axis, made once: most Euler angles turn about one or
    // two axes only, and these are the very values the sine and cosine of 0 give.
    private static readonly Quaternion NoTurnX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0f);
    private static readonly Quaternion NoTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
    private static readonly Quaternion NoTurnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f);

    private static Quaternion AboutAxis(Vector3 axis, float degrees, Quaternion noTurn) =>
        BitConverter.SingleToInt32Bits(degrees) == 0 ? noTurn : Quaternion.CreateFromAxisAngle(axis, degrees * Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>True when both rotations hold exactly the same four floats (so 0 and -0 differ, and a NaN matches itself).</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>True when both vectors hold exactly the same three floats (so 0 and -0 differ, and a NaN matches itself).</summary>
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 360f) d -= 360f;
        return d;
    }

    /// <summary>The yaw, in degrees, of a rotation's forward axis.</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return Wrap360(MathF.Atan2(f.X, f.Z) * Rad2Deg);
    }

    public static Quaternion AroundY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => LookAlong(Vector3.Normalize(forward), up);

    /// <summary><see cref="LookRotation"/> of a forward already normalised (<paramref name="f"/> is <c>Vector3.Normalize(forward)</c>).</summary>
    public static Quaternion LookAlong(Vector3 f, Vector3 up)
    {
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight up or down: pick any right axis.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>a + d·t where d is (b − a) wrapped into (−180, 180] and t is clamped to 0…1.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
