using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>Interpolation and offsets of one tweened value type; one shared instance per type.</summary>
internal interface IValueMath<T>
{
    /// <summary>Unclamped, so back and elastic eases can overshoot.</summary>
    T Lerp(T a, T b, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Change(T from, T to);
    /// <summary>Applies a change given by <see cref="Change"/>.</summary>
    T Offset(T value, T change);
}

internal sealed class FloatMath : IValueMath<float>
{
    public static readonly FloatMath Instance = new();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Change(float from, float to) => to - from;
    public float Offset(float value, float change) => value + change;
}

internal sealed class Vector2Math : IValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Change(Vector2 from, Vector2 to) => to - from;
    public Vector2 Offset(Vector2 value, Vector2 change) => value + change;
}

internal sealed class Vector3Math : IValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Change(Vector3 from, Vector3 to) => to - from;
    public Vector3 Offset(Vector3 value, Vector3 change) => value + change;
}

internal sealed class QuaternionMath : IValueMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    // changes are turns about the value's own axes, so a relative rotation reads as "turn by"
    public Quaternion Change(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);
    public Quaternion Offset(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);
}

internal sealed class ColorMath : IValueMath<Color>
{
    public static readonly ColorMath Instance = new();
    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public Color Change(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public Color Offset(Color value, Color change) => new(value.R + change.R, value.G + change.G, value.B + change.B, value.A + change.A);
}
