using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>Scrolls a texture of its object's own material (a running belt, falling water), every physics step.</summary>
public sealed class MatOffset : Behaviour
{
    /// <summary>The material's texture property; "_MainTex" is the one drawn.</summary>
    public string propertyName = "_MainTex";
    /// <summary>Texture offset units per second along u and v.</summary>
    public Vector2 speed = new(0f, 0.5f);

    [NonSerialized] public Material? mat;
    [NonSerialized] public Vector2 offset;

    protected override void Start()
    {
        // the object's own copy: other belts sharing the material keep their own offsets
        mat = GetComponent<Renderer>()?.Material;
        if (mat is null)
        {
            Log.Error($"scrolling texture '{GameObject.Path}' has no renderer with a material");
            return;
        }
        offset = mat.GetTextureOffset(propertyName);
    }

    protected override void FixedUpdate()
    {
        if (mat is null) return;
        offset += speed * Time.FixedDeltaTime;
        // a repeating texture looks the same a whole unit on; keep the numbers small for precision
        offset = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
        mat.SetTextureOffset(propertyName, offset);
    }
}
