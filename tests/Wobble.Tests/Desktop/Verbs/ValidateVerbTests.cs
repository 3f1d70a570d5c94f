/*
 * Runs the validate verb in-process and checks its exit code and printed lines. A helper parses a
 * command line, captures the output in a string and splits it, so results are compared line by
 * line. The last test skips the verb and asks a content library directly about the repository's
 * own content.
 */
using Wobble.Desktop;
using Wobble.Desktop.Verbs;
using Wobble.Engine.Content;
using Wobble.Tests.Engine.Content;

namespace Wobble.Tests.Desktop.Verbs;

public class ValidateVerbTests
{
    private static (int Code, string[] Lines) Validate(string dir)
    {
        // A fresh verb and writer per call keep results apart; exceptions such as UsageException
        // pass through to the test.
        using var output = new StringWriter();
        int code = new ValidateVerb().Run(CommandLine.Parse(new[] { "validate", "--content-dir", dir }), output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AGoodFolderPassesAndABrokenOneFailsWithEveryProblemOnItsLine()
    {
        var good = Validate(ContentBuildTests.Fixture("good"));
        Assert.Equal(0, good.Code);
        Assert.Equal("good: 7 file(s) checked, no problems", Assert.Single(good.Lines));

        var broken = Validate(ContentBuildTests.Fixture("broken"));
        Assert.Equal(1, broken.Code);
        Assert.Equal(new[]
        {
            "broken/templates/Press.json:3: 'press' on CtPress: reference '@Plate' does not resolve: no object 'Plate' under 'Press'",
            "broken/scenes/Level_05.json:4: unknown field 'dleay' on CtPress (did you mean 'delay'?)",
            "broken: 2 file(s) checked, 2 problem(s) in 2 file(s)",
        }, broken.Lines);
    }

    [Fact]
    public void AFolderWithoutContentFailsAndBadArgumentsAreUsageErrors()
    {
        using var empty = new ContentFolder();
        var (code, lines) = Validate(empty.Dir);
        Assert.Equal(1, code);
        Assert.Contains("no content here", lines[0]);
        // A missing folder throws, while the existing empty one above gives code 1 and a message.
        Assert.Throws<UsageException>(() => Validate(Path.Combine(empty.Dir, "missing")));
        Assert.Throws<UsageException>(() => new ValidateVerb().Run(CommandLine.Parse(new[] { "validate", "--content-dir", empty.Dir, "extra" }), TextWriter.Null));
    }

    [Fact]
    public void TheShippedContentHasNoProblems()
    {
        var problems = new ContentLibrary(RepoPaths.Content).CheckAll();
        // Joining the problems makes a failure list them instead of only their count.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

}
