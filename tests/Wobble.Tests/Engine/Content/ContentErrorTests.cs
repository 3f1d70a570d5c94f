/*
 * Writes small, deliberately wrong content folders and checks that each mistake is reported with
 * its file and line, often with a suggested name. Base supplies a shared folder of layers,
 * templates and records, and each row of Cases adds one file to it before the theory runs
 * CheckAll. Since Base contains broken templates of its own, the theory looks for a matching
 * problem among several, and a separate test pins which files may be at fault. The remaining tests
 * load a faulty scene into a runtime and try names that would lead outside the scene folder.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;

namespace Wobble.Tests.Engine.Content;

public class ContentErrorTests
{
    /// <summary>Shares its simple name with <see cref="ContentFixtureTypes.CtTwin"/>, so naming it alone is ambiguous.</summary>
    public sealed class CtTwin : Component
    {
    }

    private const string Ball = """
        {
          "name": "Ball",
          "components": [ { "type": "CtCage", "door": "@Door" } ],
          "children": [ { "name": "Door", "components": [ { "type": "CtPress", "press": "@Door" } ] } ]
        }
        """;

    /// <summary>
    /// Each argument becomes one line, so the position of an argument is the line number a row
    /// expects. An argument containing a newline would shift the lines after it.
    /// </summary>
    private static string Scene(params string[] lines) => string.Join("\n", lines);

    // scene lines: 1 opens the list, 2 and 3 hold objects, 4 closes
    private static string OneComponent(string component) => Scene(
        "{\"objects\": [",
        "{\"name\": \"P\", \"components\": [",
        component,
        "]}]}");

    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "unknown field", "scenes/S.json", OneComponent("{\"type\": \"CtPress\", \"press\": \"@P\", \"dleay\": 2}"),
            "content/scenes/S.json:3: unknown field 'dleay' on CtPress (did you mean 'delay'?)" },
        { "unknown type", "scenes/S.json", OneComponent("{\"type\": \"CtPres\", \"press\": \"@P\"}"),
            "content/scenes/S.json:3: unknown component type 'CtPres' (did you mean 'CtPress'?)" },
        { "ambiguous type", "scenes/S.json", OneComponent("{\"type\": \"CtTwin\"}"),
            "content/scenes/S.json:3: component type name 'CtTwin' is ambiguous: Wobble.Tests.Engine.Content." },
        { "abstract type", "scenes/S.json", OneComponent("{\"type\": \"CtShape\"}"),
            "content/scenes/S.json:3: component type CtShape cannot be added" },
        { "wrong value: string for float", "scenes/S.json", OneComponent("{\"type\": \"CtPress\", \"press\": \"@P\", \"delay\": \"fast\"}"),
            "content/scenes/S.json:3: 'delay' on CtPress expects a number (float), got string \"fast\"" },
        { "wrong value: fraction for int", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"count\": 2.5}"),
            "content/scenes/S.json:3: 'count' on CtAllKinds expects a whole number (int), got number 2.5" },
        { "wrong value: short vector", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"v3\": [1, 2]}"),
            "content/scenes/S.json:3: 'v3' on CtAllKinds expects an array of 3 numbers (Vector3), got an array of 2" },
        { "wrong value: vector element", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"v3\": [1, 2, \"abc\"]}"),
            "content/scenes/S.json:3: 'v3' on CtAllKinds expects an array of 3 numbers (Vector3), element 2 is \"abc\"" },
        { "wrong value: element on its own line", "scenes/S.json", Scene(
                "{\"objects\": [",
                "{\"name\": \"P\", \"transform\": {\"position\": [",
                "1,",
                "{\"x\": 2},",
                "3]}}",
                "]}"),
            "content/scenes/S.json:4: transform \"position\" expects an array of 3 numbers (Vector3), element 1 is an object" },
        { "wrong value: enum name", "scenes/S.json", OneComponent("{\"type\": \"CtPress\", \"press\": \"@P\", \"mode\": \"Fastt\"}"),
            "content/scenes/S.json:3: 'mode' on CtPress: 'Fastt' is not a CtMode (did you mean 'Fast'?); one of Slow, Fast, Wild" },
        { "unresolved reference", "scenes/S.json", Scene(
                "{\"objects\": [",
                "{\"name\": \"Course\", \"children\": [{\"name\": \"A\"}]},",
                "{\"name\": \"P\", \"components\": [{\"type\": \"CtPress\", \"press\": \"@Course/B\"}]}",
                "]}"),
            "content/scenes/S.json:3: 'press' on CtPress: reference '@Course/B' does not resolve: no object 'B' under 'Course'" },
        { "ambiguous reference", "scenes/S.json", Scene(
                "{\"objects\": [",
                "{\"name\": \"Course\", \"children\": [{\"name\": \"A\"}, {\"name\": \"A\"}]},",
                "{\"name\": \"P\", \"components\": [{\"type\": \"CtPress\", \"press\": \"@Course/A\"}]}",
                "]}"),
            "content/scenes/S.json:3: 'press' on CtPress: reference '@Course/A' is ambiguous: 2 objects named 'A' under 'Course'" },
        { "reference to a missing component", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"doorPress\": \"@P#CtPress\"}"),
            "content/scenes/S.json:3: 'doorPress' on CtCage: reference '@P#CtPress' does not resolve: 'P' has no CtPress" },
        { "unknown template", "scenes/S.json", Scene("{\"objects\": [", "{\"template\": \"template:Bal\"}", "]}"),
            "content/scenes/S.json:2: unknown template 'Bal': there is no content/templates/Bal.json (did you mean 'Ball'?)" },
        { "unknown record", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"level\": \"record:Lv\"}"),
            "content/scenes/S.json:3: unknown record 'Lv': there is no content/records/Lv.json (did you mean 'Lvl'?)" },
        { "record of the wrong type", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"level\": \"record:Oth\"}"),
            "content/scenes/S.json:3: expected a CtLevel here, but record 'Oth' is a CtOther" },
        { "unknown asset kind", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"level\": \"meshh:capsule\"}"),
            "content/scenes/S.json:3: 'level' on CtAllKinds: unknown asset kind 'meshh' in 'meshh:capsule'" },
        { "unknown asset of a registered kind", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"level\": \"ctlevels:missing\"}"),
            "content/scenes/S.json:3: unknown ctlevels 'missing'" },
        { "unknown asset of an attribute kind", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"other\": \"ctother:sharde\"}"),
            "content/scenes/S.json:3: unknown ctother 'sharde'" },
        { "asset of the wrong type", "scenes/S.json", OneComponent("{\"type\": \"CtAllKinds\", \"level\": \"ctother:shared\"}"),
            "content/scenes/S.json:3: expected a CtLevel here, but ctother 'shared' is a CtOther" },
        { "missing required object", "scenes/S.json", OneComponent("{\"type\": \"CtPress\"}"),
            "content/scenes/S.json:3: missing required object: 'press' on CtPress of 'P' is not set" },
        { "required object left out of a template instance", "scenes/S.json", Scene("{\"objects\": [", "{\"name\": \"X\"},", "{\"template\": \"template:Plain\"}", "]}"),
            "content/scenes/S.json:3: missing required object: 'press' on CtPress of 'Plain' is not set (it comes from template 'Plain'" },
        { "required object set to null", "scenes/S.json", Scene(
                "{\"objects\": [",
                "{\"name\": \"P\", \"components\": [{\"type\": \"CtPress\",",
                "  \"press\": null}]}",
                "]}"),
            "content/scenes/S.json:3: missing required object: 'press' on CtPress of 'P' is not set" },
        { "JSON syntax: missing comma", "scenes/S.json", OneComponent("{\"type\": \"CtPress\" \"press\": \"@P\"}"),
            "content/scenes/S.json:3: JSON syntax: expected ',' or '}' after the value of 'type', got '\"'" },
        { "JSON syntax: unclosed comment", "scenes/S.json", Scene("{\"objects\": []", "", "/* never closed", "}"),
            "content/scenes/S.json:3: JSON syntax: comment /* is never closed with */" },
        { "unknown key on an object", "scenes/S.json", Scene("{\"objects\": [", "{\"name\": \"P\",", "\"nmae\": \"Q\"}", "]}"),
            "content/scenes/S.json:3: unknown key 'nmae' on an object (did you mean 'name'?)" },
        { "unknown layer", "scenes/S.json", Scene("{\"objects\": [", "{\"name\": \"P\",", "\"layer\": \"Bodypart\"}", "]}"),
            "content/scenes/S.json:3: unknown layer 'Bodypart' (did you mean 'BodyPart'?)" },
        { "event: unknown method", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"onOpen\": [{\"target\": \"@P#CtCage\", \"method\": \"Procede\", \"args\": [1]}]}"),
            "content/scenes/S.json:3: 'onOpen' on CtCage[0]: CtCage has no public method 'Procede' (did you mean 'Proceed'?)" },
        { "event: wrong argument", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"onOpen\": [{\"target\": \"@P#CtCage\", \"method\": \"Proceed\", \"args\": [\"x\"]}]}"),
            "content/scenes/S.json:3: 'onOpen' on CtCage[0]: argument 1 ('t') of CtCage.Proceed expects a number (float), got string \"x\"" },
        { "event: wrong argument count", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"onOpen\": [{\"target\": \"@P#CtCage\", \"method\": \"Proceed\", \"args\": []}]}"),
            "content/scenes/S.json:3: 'onOpen' on CtCage[0]: CtCage.Proceed takes (float), but the call gives 0 argument(s)" },
        { "event: target that does not resolve", "scenes/S.json", OneComponent("{\"type\": \"CtCage\", \"onOpen\": [{\"target\": \"@Q#CtCage\", \"method\": \"Open\"}]}"),
            "content/scenes/S.json:3: 'onOpen' on CtCage[0] target: reference '@Q#CtCage' does not resolve: no root object 'Q' in the scene" },
        { "override of a missing child", "scenes/S.json", Scene("{\"objects\": [", "{\"template\": \"template:Ball\", \"overrides\": {", "\"Dor\": {\"active\": false}}}", "]}"),
            "content/scenes/S.json:3: override 'Dor': no child 'Dor' under 'Ball' (did you mean 'Door'?)" },
        { "problem inside a used template", "scenes/S.json", Scene("{\"objects\": [", "{\"template\": \"template:Bad\"}", "]}"),
            "content/templates/Bad.json:2: unknown field 'sped' on CtCage (did you mean 'speed'?)" },
        { "template inside itself", "scenes/S.json", Scene("{\"objects\": [", "{\"template\": \"template:Loop\"}", "]}"),
            "content/templates/Loop.json:1: template 'Loop' contains an instance of itself" },
        { "record pointing at an object", "records/R.json", Scene("{\"type\": \"CtLevel\",", "\"sceneName\": \"S\",", "\"prefab\": \"@X\"}"),
            "content/records/R.json:3: 'prefab' on CtLevel: records are shared data and cannot point at objects ('@X')" },
        { "record of an unknown type", "records/R.json", Scene("{", "", "\"type\": \"CtLevl\"}"),
            "content/records/R.json:3: unknown record type 'CtLevl' (did you mean 'CtLevel'?)" },
    };

    private static ContentFolder Base() => new ContentFolder()
        .Write("content.json", "{\"layers\": {\"BodyPart\": 8}}")
        .Write("templates/Ball.json", Ball)
        .Write("templates/Bad.json", "{\"name\": \"Bad\", \"components\": [\n{\"type\": \"CtCage\", \"sped\": 2}]}")
        .Write("templates/Loop.json", "{\"name\": \"Loop\", \"children\": [{\"template\": \"template:Loop\"}]}")
        .Write("templates/Plain.json", "{\"components\": [{\"type\": \"CtPress\"}]}")
        .Write("records/Lvl.json", "{\"type\": \"CtLevel\", \"sceneName\": \"S\"}")
        .Write("records/Oth.json", "{\"type\": \"CtOther\", \"value\": 1}");

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachProblemIsReportedWithFileAndLine(string what, string path, string text, string expected)
    {
        // The kind is known but its lookup finds nothing, so "ctlevels:missing" is reported as an
        // unknown asset and not as an unknown kind. The registration is static and repeats for
        // each row, and it must come before CheckAll.
        ContentAssets.RegisterKind("ctlevels", _ => null);
        // A row may add a scene or a record, as its path decides; the files of Base stay in place
        // beside it.
        using var folder = Base().Write(path, text);
        var library = new ContentLibrary(folder.Dir);
        var problems = library.CheckAll().Select(p => p.ToString()).ToList();
        // Only the start is compared, so a row can stop before details it does not want to pin,
        // such as which of the two CtTwin types is listed first. The failure text shows the whole
        // list, including the problems of Bad and Loop.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected a problem starting with\n  {expected}\ngot:\n  {string.Join("\n  ", problems)}");
    }

    [Fact]
    public void TheBaseFixtureItselfHasOnlyTheDeliberateProblems()
    {
        using var folder = Base();
        var problems = new ContentLibrary(folder.Dir).CheckAll();
        // Guards the theory above: a mistake slipping into another Base file would otherwise hide
        // among the expected problems. Plain not being listed shows that an unset required field
        // is accepted in a template by itself.
        Assert.All(problems, p => Assert.Matches("templates/(Bad|Loop).json", p.File));
    }

    [Fact]
    public void ASceneThatFailsItsCheckBuildsNothingAndLeavesTheCurrentScenesLoaded()
    {
        // Good supplies an object that must survive. In S the object P is valid and comes before
        // the faulty instance, so a loader that built as it read would leave P behind.
        using var folder = Base().Write("scenes/Good.json", "{\"objects\": [{\"name\": \"Keep\"}]}")
            .Write("scenes/S.json", Scene("{\"objects\": [", "{\"name\": \"P\"},", "{\"template\": \"template:Bad\", \"sped\": 1}", "]}"));
        using var rt = new Runtime();
        rt.Scenes.AddSource(new ContentSceneSource(new ContentLibrary(folder.Dir)));
        rt.Scenes.LoadScene("Good");

        // The scene's own unknown key and the error inside the template it uses arrive together in
        // one exception, so checking does not stop at the first.
        var e = Assert.Throws<ContentException>(() => rt.Scenes.LoadScene("S"));
        Assert.Contains("content/scenes/S.json:3: unknown key 'sped' on a template instance", e.Message);
        Assert.Contains("content/templates/Bad.json:2: unknown field 'sped' on CtCage", e.Message);
        // Loop is broken too but is not counted, because S does not use it: loading checks only
        // what the scene reaches.
        Assert.Equal(2, e.Problems.Count);
        // The failed scene is not registered, Keep is still there from Good, and P was never made.
        Assert.Null(rt.Scenes.GetSceneByName("S"));
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.Null(GameObject.Find("P"));

        // an unknown name still says where scenes come from
        var missing = Assert.Throws<SceneNotFoundException>(() => rt.Scenes.LoadScene("Nope"));
        Assert.Contains("content/scenes/", missing.Message);
    }

    /// <summary>
    /// A step to the parent folder, a subfolder, a leading dot and an empty name are each refused
    /// as a scene name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void NamesThatLeaveTheFolderAreNotContent(string name)
    {
        // This file sits one level above the scenes folder, so "../escape" would lead to a real
        // file. Without it the lookup could fail merely because nothing was there.
        using var folder = Base().Write("escape.json", "{\"objects\": []}");
        var library = new ContentLibrary(folder.Dir);
        Assert.False(library.HasScene(name));
        // Checking such a name returns a problem to show the user and does not throw.
        Assert.NotEmpty(library.CheckScene(name));
    }
}
