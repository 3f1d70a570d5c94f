/*
 * Checks the sandbox registry from three sides: its entries are well formed, each one loads and
 * runs in a headless runtime, and the README names the same set. The load test takes its cases
 * from the registry itself, so a newly registered sandbox is run without a change here, while the
 * README has to be edited by hand to match.
 */
using System.Text.RegularExpressions;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Game.Sandboxes;

/// <summary>Every sandbox is found, named and described, loads headless, and is the list README gives.</summary>
public class SandboxRegistryTests
{
    [Fact]
    public void EverySandboxHasAUniqueNameAndAOneLineDescription()
    {
        Assert.NotEmpty(SandboxRegistry.All);
        Assert.Equal(SandboxRegistry.Names.Distinct().Count(), SandboxRegistry.Names.Count);
        foreach (var s in SandboxRegistry.All)
        {
            Assert.StartsWith(SandboxRegistry.Prefix, s.Name, StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(s.Description), s.Name + " has no description");
            Assert.DoesNotContain('\n', s.Description);
            // The two spaces after the name keep it from matching the help line of a longer name
            // that begins the same way.
            Assert.Contains($"{s.Name}  ", SandboxRegistry.Help());
            Assert.Contains(s.Description, SandboxRegistry.Help());
        }
    }

    public static TheoryData<string> Names() => new(SandboxRegistry.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EachLoadsHeadlessAndRunsASecondWithoutAnError(string name)
    {
        using var errors = new LogCapture();
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        HamsterLayers.EnsureDefined();
        SandboxRegistry.RegisterAll(rt);
        rt.Scenes.LoadScene(name);
        rt.Advance(1f);
        Assert.NotEmpty(rt.Scenes.GetSceneByName(name)!.RootObjects);
        Assert.Empty(errors.Errors);
    }

    [Fact]
    public void ReadmeNamesExactlyTheSandboxesThereAre()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        // A set, because the README may name one sandbox several times; a name missing from it and
        // a stale name in it both fail the comparison.
        var named = Regex.Matches(readme, @"\bSandbox_[A-Za-z0-9]+").Select(m => m.Value).ToHashSet();
        Assert.Equal(SandboxRegistry.Names.OrderBy(n => n, StringComparer.Ordinal), named.OrderBy(n => n, StringComparer.Ordinal));
    }
}
