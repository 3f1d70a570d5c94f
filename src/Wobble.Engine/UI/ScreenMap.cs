using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// A projective map from an element's local plane (canvas units, y up) to screen pixels
/// (y down), exact for overlays (affine) and for world-space canvases seen through a perspective
/// camera (a plane maps to the screen by a homography).
/// </summary>
internal readonly struct ScreenMap
{
    // row-major 3×3: screen = (a·x + b·y + c, d·x + e·y + f) / (g·x + h·y + 1)
    private readonly double a, b, c, d, e, f, g, h, i;

    public bool IsValid { get; }

    private ScreenMap(double a, double b, double c, double d, double e, double f, double g, double h, double i)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.e = e; this.f = f; this.g = g; this.h = h; this.i = i;
        IsValid = double.IsFinite(a + b + c + d + e + f + g + h + i);
    }

    public static readonly ScreenMap Invalid = new(double.NaN, 0, 0, 0, 0, 0, 0, 0, 1);

    /// <summary>Overlay canvases: world is screen pixels with y up; <paramref name="screenHeight"/> flips y.</summary>
    public static ScreenMap FromOverlay(Matrix4x4 localToWorld, float screenHeight) =>
        new(localToWorld.M11, localToWorld.M21, localToWorld.M41,
            -localToWorld.M12, -localToWorld.M22, screenHeight - localToWorld.M42,
            0, 0, 1);

    /// <summary>From the screen points of the local points (0,0), (1,0), (1,1), (0,1).</summary>
    public static ScreenMap FromUnitSquare(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        double x0 = p0.X, y0 = p0.Y, x1 = p1.X, y1 = p1.Y, x2 = p2.X, y2 = p2.Y, x3 = p3.X, y3 = p3.Y;
        double dx1 = x1 - x2, dx2 = x3 - x2, dx3 = x0 - x1 + x2 - x3;
        double dy1 = y1 - y2, dy2 = y3 - y2, dy3 = y0 - y1 + y2 - y3;
        double gg = 0, hh = 0;
        if (Math.Abs(dx3) > 1e-9 || Math.Abs(dy3) > 1e-9)
        {
            double det = dx1 * dy2 - dx2 * dy1;
            if (Math.Abs(det) < 1e-12) return Invalid;
            gg = (dx3 * dy2 - dx2 * dy3) / det;
            hh = (dx1 * dy3 - dx3 * dy1) / det;
        }
        return new ScreenMap(
            x1 - x0 + gg * x1, x3 - x0 + hh * x3, x0,
            y1 - y0 + gg * y1, y3 - y0 + hh * y3, y0,
            gg, hh, 1);
    }

    /// <summary>Screen-space scale about a point, applied after this map (a pressed button shrinks this way).</summary>
    public ScreenMap ScaledAbout(Vector2 center, float scale)
    {
        double s = scale, cx = center.X, cy = center.Y;
        // screen' = s·(screen − c) + c, on homogeneous rows
        return new ScreenMap(
            s * a + (1 - s) * cx * g, s * b + (1 - s) * cx * h, s * c + (1 - s) * cx * i,
            s * d + (1 - s) * cy * g, s * e + (1 - s) * cy * h, s * f + (1 - s) * cy * i,
            g, h, i);
    }

    public Vector2 Map(Vector2 local)
    {
        double w = g * local.X + h * local.Y + i;
        return new Vector2((float)((a * local.X + b * local.Y + c) / w), (float)((d * local.X + e * local.Y + f) / w));
    }

    /// <summary>Screen pixels → local point; false when the map cannot be inverted.</summary>
    public bool TryUnmap(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!IsValid) return false;
        // inverse by the adjugate
        double A = e * i - f * h, B = c * h - b * i, C = b * f - c * e;
        double D = f * g - d * i, E = a * i - c * g, F = c * d - a * f;
        double G = d * h - e * g, H = b * g - a * h, I = a * e - b * d;
        double det = a * A + b * D + c * G;
        if (Math.Abs(det) < 1e-18) return false;
        double x = screen.X, y = screen.Y;
        double w = G * x + H * y + I;
        if (Math.Abs(w) < 1e-18) return false;
        local = new Vector2((float)((A * x + B * y + C) / w), (float)((D * x + E * y + F) / w));
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }
}
