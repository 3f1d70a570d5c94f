/*
 * Checks that warming gathers the names of one kind from scenes and templates, makes each once and
 * counts the successes.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Content;

public class ContentWarmupTests
{
    [Fact]
    public void Warming_makes_each_named_asset_of_its_kind_once_and_skips_what_fails()
    {
        using var folder = new ContentFolder()
            .Write("scenes/A.json", """{ "name": "A", "children": [ { "mesh": "cwmesh:box_1" }, { "mesh": "cwmesh:box_2" }, { "t": "template:Thing" } ] }""")
            .Write("templates/Thing.json", """{ "name": "Thing", "m": "cwmesh:box_1", "n": "cwmesh:broken", "o": "othermesh:box_9", "p": "cwmesh:" }""")
            .Write("records/R.json", """{ "m": "cwmesh:in_a_record" }""");
        var asked = new List<string>();
        ContentAssets.RegisterKind("cwmesh", name =>
        {
            // List is not thread-safe, so the lock keeps the log whole if names are made on
            // several threads.
            lock (asked) asked.Add(name);
            if (name == "broken") throw new InvalidOperationException("no recipe");
            return MeshFactory.Box(System.Numerics.Vector3.One);
        });

        // box_1 occurs in two files but is listed once; the record's name and the empty one are
        // left out.
        Assert.Equal(["box_1", "box_2", "broken"], ContentWarmup.NamesOf(folder.Dir, "cwmesh"));
        Assert.Equal(2, ContentWarmup.Make(folder.Dir, "cwmesh"));
        Assert.Equal(["box_1", "box_2", "broken"], asked);
        Assert.Equal(0, ContentWarmup.Make(folder.Dir, "no_such_kind"));
    }
}
