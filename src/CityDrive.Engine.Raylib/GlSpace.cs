using System.Numerics;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The one place that knows the world is left-handed (x right, y up, z forward) and OpenGL is
/// right-handed: everything is drawn in the world mirrored in z. Mirroring the world and the camera
/// together leaves the picture as it was, so front faces still wind clockwise on screen; OpenGL
/// takes counter-clockwise ones as front, so triangles are uploaded with their winding flipped.
/// Matrices here are System.Numerics (row vectors); <see cref="ToRaylib"/> turns one into raylib's layout.
/// </summary>
public static class GlSpace
{
    /// <summary>World to OpenGL world: z negated.</summary>
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An object's matrix in OpenGL's space.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Flip;

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (looking along its +z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = ToGl(position);
        var forward = ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>OpenGL's perspective projection (depth to -1..1); <paramref name="fovY"/> in degrees.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovY, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        if (aspect <= 0f || !float.IsFinite(aspect)) aspect = 1f;
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>Raylib keeps matrices for column vectors, row by row: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up), or null behind the camera.</summary>
    public static Vector3? ToNdc(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var c = Vector4.Transform(new Vector4(ToGl(world), 1f), view * projection);
        if (c.W <= 1e-6f) return null;
        return new Vector3(c.X / c.W, c.Y / c.W, c.Z / c.W);
    }

    /// <summary>The six planes (normal pointing inside) of a camera's view volume in world space.</summary>
    public static void FrustumPlanes(in Matrix4x4 worldToClip, Span<Vector4> planes)
    {
        var m = worldToClip;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    /// <summary>False when the sphere lies wholly outside one of the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>False when the box (centre, half extent) lies wholly outside one of the planes.</summary>
    public static bool BoxVisible(ReadOnlySpan<Vector4> planes, Vector3 c, Vector3 e)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -(MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z) - 0.01f)
                return false;
        return true;
    }
}
