// TEMPORARY: minimal stand-ins for types other branches are writing (content, render, rig, ui,
// screens, hamster). Each block is deleted when its branch is merged; nothing here ships.
#pragma warning disable CS1591
using System.Numerics;
using Wobble.Engine.Core;





namespace Wobble.Game.Hamster
{
    using Wobble.Engine.Rendering;
    using Wobble.Game.Game;

    public sealed class HamsterController : Behaviour, IControlable
    {
        public int direction = 1;
        public int Direction { get => direction; set => direction = value; }
        public Vector2 lastXY;
        public int standUps;
        public void SetXY(float x, float y) => lastXY = new Vector2(x, y);
        public void StandUp() => standUps++;
        public Transform GetHeadTrans() => Transform.Find("Head") ?? Transform;
        public SkinnedMeshRenderer? GetSkinRend() => Transform.Find("Mesh")?.GetComponent<SkinnedMeshRenderer>();
    }
}
