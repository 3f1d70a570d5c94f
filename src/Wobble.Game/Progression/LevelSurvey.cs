using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.BonusScenes;
using Wobble.Game.Flow;
using Wobble.Game.LevelElements.Coins;

namespace Wobble.Game.Progression;

/// <summary>
/// What a loaded level holds, for an author looking over the catalogue: how long its course is,
/// which element families it uses and how often, its coins, how it ends and where it sits.
/// </summary>
public sealed record LevelSurvey(string Level, string Chapter, float Length, int Coins, string Ending, IReadOnlyList<LevelSurvey.FamilyUse> Families)
{
    /// <summary>One family in one level: how many elements of it, and of which kinds.</summary>
    public sealed record FamilyUse(string Family, int Count, IReadOnlyList<(string Kind, int Count)> Kinds);

    /// <summary>The root object holding a level's ground, elements and ending.</summary>
    public const string CourseRoot = "Course";

    /// <summary>
    /// Namespaces of level elements that are not families of their own: the plumbing every level
    /// has (death zones, checkpoints, triggers) and the coins, which have their own column.
    /// </summary>
    private static readonly string[] NotFamilies = { LastPart(typeof(LevelElements.Basics.DeathZone)), LastPart(typeof(ItemCollect)) };

    private static string LastPart(Type type) => type.Namespace![(type.Namespace!.LastIndexOf('.') + 1)..];

    private const string ElementsNamespace = "Wobble.Game.LevelElements.";
    private const string VehiclesNamespace = "Wobble.Game.Vehicles";

    /// <summary>Every element family the game has: its level-element folders and its vehicles.</summary>
    public static IReadOnlyList<string> AllFamilies { get; } = typeof(LevelSurvey).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
        .Select(t => FamilyOf(t))
        .OfType<string>()
        .Distinct()
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The family a component type belongs to, or null for a type that is not an element.</summary>
    public static string? FamilyOf(Type type)
    {
        var ns = type.Namespace ?? "";
        if (ns == VehiclesNamespace || ns.StartsWith(VehiclesNamespace + ".", StringComparison.Ordinal)) return "Vehicles";
        if (!ns.StartsWith(ElementsNamespace, StringComparison.Ordinal)) return null;
        var family = ns[ElementsNamespace.Length..].Split('.')[0];
        return NotFamilies.Contains(family) ? null : family;
    }

    /// <summary>Looks over the root objects of a loaded level scene.</summary>
    public static LevelSurvey Of(string level, string chapter, IReadOnlyList<GameObject> roots)
    {
        var all = roots.SelectMany(r => Descendants(r)).ToList();

        // an element is the outermost object carrying a component of its family: a press's plate
        // and its catch are one press
        var uses = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        foreach (var o in all)
        {
            foreach (var family in o.Components.Select(c => FamilyOf(c.GetType())).OfType<string>().Distinct())
            {
                if (HasAncestorOf(o, family)) continue;
                var kind = o.Components.First(c => FamilyOf(c.GetType()) == family).GetType().Name;
                var kinds = uses.TryGetValue(family, out var k) ? k : uses[family] = new Dictionary<string, int>(StringComparer.Ordinal);
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            }
        }
        var families = uses.OrderBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => new FamilyUse(u.Key, u.Value.Values.Sum(),
                u.Value.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal).Select(k => (k.Key, k.Value)).ToArray()))
            .ToArray();

        // a row's coins are made from its count when it starts; count what is authored either way
        int coins = all.Sum(o => o.GetComponent<ItemCollectGroup>()?.itemCount ?? 0)
            + all.Count(o => o.GetComponent<ItemCollect>() is not null && o.GetComponentInParent<ItemCollectGroup>(includeInactive: true) is null);

        return new LevelSurvey(level, chapter, CourseLength(roots), coins, EndingOf(all), families);
    }

    private static bool HasAncestorOf(GameObject o, string family)
    {
        for (var p = o.Transform.Parent; p is not null; p = p.Parent)
            if (p.GameObject.Components.Any(c => FamilyOf(c.GetType()) == family)) return true;
        return false;
    }

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Descendants(child.GameObject))
                yield return o;
    }

    /// <summary>How a level ends: the escort's scenario and the bonus scene it leads to, a bonus scene, the plain arch, or none.</summary>
    private static string EndingOf(List<GameObject> all)
    {
        string? bonus = all.Any(o => o.GetComponent<Rescue_Scene>() is not null) ? "rescue"
            : all.Any(o => o.GetComponent<Holo_Scene>() is not null) ? "hologram"
            : all.Any(o => o.GetComponent<Food_Scene>() is not null) ? "food"
            : all.Any(o => o.Name == SceneNames.FinishArch) ? "finish"
            : null;
        bool escort = all.Any(o => o.GetComponent<ScenarioController>() is not null);
        return escort ? "escort" + (bonus is null ? "" : "+" + bonus) : bonus ?? "none";
    }

    /// <summary>The x extent of what is drawn under the course root (its ground, elements and ending), in units; 0 without one.</summary>
    private static float CourseLength(IReadOnlyList<GameObject> roots)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var course in roots.Where(r => r.Name == CourseRoot))
        {
            foreach (var renderer in course.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.Mesh is not { } mesh) continue;
                var (lo, hi) = mesh.Bounds;
                var m = renderer.Transform.LocalToWorldMatrix;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                    float x = Vector3.Transform(corner, m).X;
                    min = MathF.Min(min, x);
                    max = MathF.Max(max, x);
                }
            }
        }
        return max >= min ? max - min : 0f;
    }

    /// <summary>The chapter a level is played in: its authored chapter, else the random one, else "tutorial" or "-".</summary>
    public static string ChapterOf(LevelData level, LevelController catalogue)
    {
        if (catalogue.levelDataTutor == level) return "tutorial";
        foreach (var p in catalogue.progressions)
            if (p.levels.Contains(level)) return p.Name;
        if (catalogue.progressionRandom is { } random && random.levels.Contains(level)) return random.Name;
        return "-";
    }

    /// <summary>One line: "Level_08   Chapter_02     length  56.5  coins  15  ending food           Hazards 3 (2 KillerBall, PressMachine); Movers 1 (Lift)".</summary>
    public override string ToString()
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{Level,-10} {Chapter,-14} length {Length,5:0.0}  coins {Coins,3}  ending {Ending,-14}");
        line.Append(Families.Count == 0 ? " no element families"
            : " " + string.Join("; ", Families.Select(f => $"{f.Family} {f.Count} ({string.Join(", ", f.Kinds.Select(k => k.Count == 1 ? k.Kind : $"{k.Count} {k.Kind}"))})")));
        return line.ToString();
    }

    /// <summary>The closing line: the families no surveyed level uses, and those only one uses.</summary>
    public static string UnusedLine(IEnumerable<LevelSurvey> levels)
    {
        var levelsOf = levels.SelectMany(l => l.Families.Select(f => f.Family)).GroupBy(f => f, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var unused = AllFamilies.Where(f => !levelsOf.ContainsKey(f)).ToArray();
        var once = AllFamilies.Where(f => levelsOf.GetValueOrDefault(f) == 1).ToArray();
        var line = unused.Length == 0 ? "every element family is used" : $"families no level uses: {string.Join(", ", unused)}";
        return once.Length == 0 ? line : $"{line}; used by one level only: {string.Join(", ", once)}";
    }
}
