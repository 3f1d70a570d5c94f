using System.Globalization;
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.LevelArt;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// Builds a sandbox played inside "Main" from the content templates levels use: the hamster as
/// "Hamster 0", the progress path, the level text, the surroundings, ground pieces, elements, respawn
/// points and the finish. A course runs along +x from the origin.
/// </summary>
public sealed class SandboxCourse
{
    private readonly ContentLibrary content;
    private readonly Runtime runtime;

    public SandboxCourse(Runtime runtime)
    {
        this.runtime = runtime;
        content = ContentLibrary.Open(HamsterTemplate.FindContentDirectory());
    }

    /// <summary>A level record for a sandbox scene, with its fog and sky colour.</summary>
    public static LevelData Level(string sceneName, string skyHex, float fogStart = 18f, float fogEnd = 60f) => new()
    {
        Name = sceneName,
        sceneName = sceneName,
        fog = true,
        fogStart = fogStart,
        fogEnd = fogEnd,
        colorFog = LevelArt.LevelPalette.Hex(skyHex),
    };

    /// <summary>The pieces every level has; the path runs from the start to <paramref name="finishX"/>, where the finish arch stands.</summary>
    public void Frame(float finishX, float finishY = 0f)
    {
        Place("Hamster", Vector3.Zero).Name = SceneNames.Hamster;
        var path = Place("Path_Progress", Vector3.Zero).GetComponent<BezierPath>()!;
        path.points = new List<Vector3> { new(0, 1, 0), new(finishX / 3f, 1, 0), new(finishX * 2f / 3f, 1, 0), new(finishX, finishY + 1f, 0) };
        Place("Level_Text", Vector3.Zero);
        Place(SceneNames.Enviro, Vector3.Zero);
        Place("Wall", new Vector3(-3.6f, 0, 0)).Name = "Start Wall";
        Place(SceneNames.FinishArch, new Vector3(finishX, finishY, 0));
        Place("Wall", new Vector3(finishX + 1.9f, finishY, 0)).Name = "End Wall";
    }

    /// <summary>A live copy of the content template <paramref name="template"/> at a point.</summary>
    public GameObject Place(string template, Vector3 position, string? name = null)
    {
        var t = content.GetTemplate(template, runtime);
        var copy = GameObject.Instantiate(t, position + t.Transform.Position, t.Transform.Rotation);
        if (name is not null) copy.Name = name;
        return copy;
    }

    /// <summary>Ground from <paramref name="fromX"/> to <paramref name="toX"/> with its top at <paramref name="y"/>, in 8-long pieces and a 4-long one where it fits.</summary>
    public void Ground(float fromX, float toX, float y = 0f)
    {
        float x = fromX;
        while (toX - x >= 8f - 1e-3f) { Place("Ground_M", new Vector3(x, y, 0)); x += 8f; }
        while (toX - x > 1e-3f) { Place("Ground_S", new Vector3(MathF.Min(x, toX - 4f), y, 0)); x += 4f; }
    }

    /// <summary>
    /// The pieces every level has for a course that climbs: "Hamster 0" at <paramref name="start"/>,
    /// the scenery, the level text and a progress path to (<paramref name="endX"/>, <paramref name="endY"/>);
    /// the finish is placed on its own (<see cref="Finish"/>).
    /// </summary>
    public HamsterController Begin(Vector3 start, float endX, float endY)
    {
        var hamster = Hamster(start, SceneNames.Hamster, active: true);
        var path = Place("Path_Progress", Vector3.Zero).GetComponent<BezierPath>()!;
        var end = new Vector3(endX, endY + 1f, 0f);
        var from = start + new Vector3(0f, 1f, 0f);
        path.points = new List<Vector3> { from, Vector3.Lerp(from, end, 1f / 3f), Vector3.Lerp(from, end, 2f / 3f), end };
        Place("Level_Text", new Vector3(start.X + 3.5f, start.Y + 2.5f, 2f));
        Place(SceneNames.Enviro, Vector3.Zero);
        return hamster;
    }

    /// <summary>A hamster from the content template; an inactive one waits to be handed control (a switch box, a tube).</summary>
    public HamsterController Hamster(Vector3 at, string name, bool active)
    {
        var go = Place(HamsterTemplate.TemplateName, at, name);
        if (!active) go.SetActive(false);
        return go.GetComponent<HamsterController>()!;
    }

    /// <summary>One grass block from x0 to x1 with its top at <paramref name="top"/>, <paramref name="depth"/> deep below it (a ledge's face is its side).</summary>
    public GameObject Block(float x0, float x1, float top, float depth = 2f)
    {
        float length = x1 - x0;
        var name = string.Create(CultureInfo.InvariantCulture, $"block_{length:0.##}x{depth:0.##}x4");
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(x0, top, 0f);
        go.AddComponent<MeshRenderer>().Mesh = LevelMeshes.Get(name);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, depth, 4f);
        box.Center = new Vector3(length / 2f, -depth / 2f, 0f);
        return go;
    }

    /// <summary>Scenery: one level mesh drawn with a material record, at a uniform scale.</summary>
    public GameObject Prop(string name, string mesh, string material, Vector3 at, float scale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        var rend = go.AddComponent<MeshRenderer>();
        rend.Mesh = LevelMeshes.Get(mesh);
        rend.SharedMaterial = content.LoadRecord<Material>(material, runtime);
        return go;
    }

    /// <summary>
    /// A death zone across a pit from x0 to x1, 1 high with its top at <paramref name="top"/>
    /// (just below what crosses the pit, so a fall is caught at once), that brings the hamster
    /// back at <paramref name="respawn"/>.
    /// </summary>
    public void Pit(float x0, float x1, float top, Vector3 respawn)
    {
        var point = new GameObject("Respawn " + x0.ToString("0.#", CultureInfo.InvariantCulture));
        point.Transform.Position = respawn;
        var zone = Place("DeathZone", new Vector3((x0 + x1) / 2f, top - 0.5f, 0f));
        zone.Transform.LocalScale = new Vector3(x1 - x0, 1f, 6f);
        zone.GetComponent<DeathZone>()!.checkPoint = point.Transform;
    }

    /// <summary>The finish arch at <paramref name="x"/> on ground at <paramref name="top"/>, with a wall behind it.</summary>
    public void Finish(float x, float top)
    {
        Place(SceneNames.FinishArch, new Vector3(x, top, 0f));
        Place("Wall", new Vector3(x + 2f, top, 0f), "End Wall");
    }

    /// <summary>An empty point the hamster respawns at.</summary>
    public Transform Respawn(string name, float x, float y = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y + 0.3f, 0);
        return go.Transform;
    }

    /// <summary>A checkpoint flag at <paramref name="x"/>.</summary>
    public void Checkpoint(float x, float y = 0f) => Place("CheckpointZone", new Vector3(x, y, 0));

    /// <summary>A death zone under the course from <paramref name="fromX"/> to <paramref name="toX"/>, sending the hamster to <paramref name="respawn"/>.</summary>
    public void Below(float fromX, float toX, Transform respawn, float y = -6f)
    {
        var zone = Place("DeathZone", new Vector3((fromX + toX) * 0.5f, y, 0), "Death Below");
        zone.Transform.LocalScale = new Vector3(toX - fromX + 20f, 2f, 30f);
        zone.GetComponent<DeathZone>()!.checkPoint = respawn;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on the object or below it.</summary>
    public static T Part<T>(GameObject element) where T : class =>
        element.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"template '{element.Name}' has no {typeof(T).Name}");
}
