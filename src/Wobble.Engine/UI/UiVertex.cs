using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>One vertex of a graphic's mesh: local position (canvas units, y up), texture coordinates (v = 0 at the top row) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color)
{
    public static UiVertex Lerp(UiVertex p, UiVertex q, float t) =>
        new(Vector2.Lerp(p.Position, q.Position, t), Vector2.Lerp(p.Uv, q.Uv, t), Color.LerpUnclamped(p.Color, q.Color, t));
}
