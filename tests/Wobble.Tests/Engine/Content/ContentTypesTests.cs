/*
 * Checks that loading an assembly unrelated to the engine causes no rebuild of the component type
 * index. The first lookup makes sure the index exists before its build count is noted.
 */
using System.Runtime.Loader;
using Wobble.Engine.Content;
using Wobble.Engine.Core;

namespace Wobble.Tests.Engine.Content;

public class ContentTypesTests
{
    [Fact]
    public void An_assembly_that_does_not_build_on_the_engine_leaves_the_type_index_as_it_is()
    {
        Assert.Equal(typeof(Transform), ContentTypes.FindComponent("Transform", out _));
        int builds = ContentTypes.IndexBuilds;

        // a framework assembly, loaded afresh into a context of its own so the load always happens
        var path = Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.Formats.Tar.dll");
        // Unload in the finally block needs a collectible context; it throws for others.
        var context = new AssemblyLoadContext("content-types-probe", isCollectible: true);
        try
        {
            Assert.NotNull(context.LoadFromAssemblyPath(path));
            Assert.Equal(typeof(Transform), ContentTypes.FindComponent("Transform", out _));
            Assert.Equal(builds, ContentTypes.IndexBuilds);
        }
        finally { context.Unload(); }
    }
}
