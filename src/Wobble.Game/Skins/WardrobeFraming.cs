using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Skins;

/// <summary>
/// Keeps the wardrobe readable at any screen shape: on a wide screen the hamster's stage stands
/// left of the shelves, on a tall one above them, and the camera backs off until the chosen box
/// (world units, with room for the interface at the edges) fits the screen.
/// </summary>
public sealed class WardrobeFraming : Behaviour
{
    public Camera? targetCamera;
    public Transform? stage;
    public Transform? shelves;

    public Vector3 stageWide = new(-3.2f, 0f, 0f);
    public Vector3 shelvesWide = new(-0.4f, 0.35f, 0f);
    /// <summary>Centre and size of the box to show on a wide screen.</summary>
    public Vector2 centreWide = new(0.9f, 2.5f);
    public Vector2 sizeWide = new(10.4f, 7.4f);

    public Vector3 stageTall = new(0f, 4.9f, 0f);
    public Vector3 shelvesTall = new(-2.2f, -0.3f, 0f);
    public Vector2 centreTall = new(0f, 3.3f);
    public Vector2 sizeTall = new(5.2f, 10.6f);

    protected override void Start() => Frame();

    protected override void LateUpdate() => Frame();

    /// <summary>Places the stage, the shelves and the camera for the current screen.</summary>
    public void Frame()
    {
        var runtime = GameObject.Runtime;
        float aspect = runtime.ScreenHeight > 0 ? runtime.ScreenWidth / (float)runtime.ScreenHeight : 16f / 9f;
        bool wide = aspect >= 1f;
        if (stage is not null) stage.LocalPosition = wide ? stageWide : stageTall;
        if (shelves is not null) shelves.LocalPosition = wide ? shelvesWide : shelvesTall;
        if (targetCamera is null) return;
        var centre = wide ? centreWide : centreTall;
        var size = wide ? sizeWide : sizeTall;
        float tan = MathF.Tan(targetCamera.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        float distance = MathF.Max(size.Y / (2f * tan), size.X / (2f * tan * aspect));
        targetCamera.Transform.Position = new Vector3(centre.X, centre.Y, -distance);
        targetCamera.Transform.Rotation = Quaternion.Identity;
    }
}
