using System.Numerics;

namespace Durak.Engine.Scenes;

/// <summary>Euler angles in degrees, applied about z, then x, then y (so a z-only angle is a turn in the table's plane).</summary>
public static class EulerAngles
{
    private const float Deg = MathF.PI / 180f;

    public static Matrix4x4 ToMatrix(Vector3 degrees)
    {
        if (degrees == Vector3.Zero)
            return Matrix4x4.Identity;
        if (degrees.X == 0 && degrees.Y == 0)
            return Matrix4x4.CreateRotationZ(degrees.Z * Deg);
        return Matrix4x4.CreateRotationZ(degrees.Z * Deg) * Matrix4x4.CreateRotationX(degrees.X * Deg) *
               Matrix4x4.CreateRotationY(degrees.Y * Deg);
    }

    /// <summary>The angles of the rotation in <paramref name="m"/> (scale removed first), each in (-180, 180].</summary>
    public static Vector3 FromMatrix(Matrix4x4 m)
    {
        var r = RotationOnly(m);
        var sinX = Math.Clamp(-r.M32, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(r.M31, r.M33);
            z = MathF.Atan2(r.M12, r.M22);
        }
        else
        {
            y = MathF.Atan2(-r.M13, r.M11);
            z = 0;
        }

        return new Vector3(Clean(x / Deg), Clean(y / Deg), Clean(z / Deg));
    }

    /// <summary>The matrix's rotation with scale and translation taken out.</summary>
    public static Matrix4x4 RotationOnly(Matrix4x4 m)
    {
        var x = Normalize(new Vector3(m.M11, m.M12, m.M13));
        var y = Normalize(new Vector3(m.M21, m.M22, m.M23));
        var z = Normalize(new Vector3(m.M31, m.M32, m.M33));
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }

    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : v;

    // Rounds away float noise so that angles read back as authored (90, not 89.99999).
    private static float Clean(float degrees)
    {
        var rounded = MathF.Round(degrees, 3);
        return rounded == -180f ? 180f : rounded == 0f ? 0f : rounded;
    }
}
