using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>Holds the control axes at one deflection for a whole run: every frame, before behaviours update, each <see cref="IControlable"/> in the scene gets them.</summary>
public sealed class HeldStick : RuntimeSystem
{
    public Vector2 Axes;

    public override void SampleInput()
    {
        foreach (var c in Runtime.Scenes.FindAll<IControlable>())
            c.SetXY(Axes.X, Axes.Y);
    }
}
