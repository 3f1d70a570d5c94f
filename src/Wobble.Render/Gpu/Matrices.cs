using System.Numerics;

namespace Wobble.Render.Gpu;

/// <summary>
/// Matrix helpers between the engine's row-vector, left-handed System.Numerics maths and what
/// raylib uploads to OpenGL. Raylib's Matrix4x4 fields hold the column-vector matrix, which is
/// the transpose of ours; the view mirrors z so a camera looking along +z sees what OpenGL sees
/// looking along −z.
/// </summary>
internal static class Matrices
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Our row-vector matrix as raylib expects it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>OpenGL perspective (right-handed eye space, depth −1…1) in row-vector form; <paramref name="fovY"/> in radians.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection in row-vector form.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
