/*
 * Feeds command lines to Program.Run inside the test process and checks the exit code and the
 * lines written to the error writer. The Run helper does this for the tables of mistakes and of
 * verbs, while the parsing test mostly calls CommandLine.Parse directly and reads the result. The
 * tests share a temporary folder holding one plain file, which stands where a folder is wanted to
 * provoke refusals. xUnit builds a new instance for each case, so each gets its own folder and
 * Dispose removes it.
 */
using Wobble.Desktop;
using Wobble.Desktop.Verbs;

namespace Wobble.Tests.Desktop.Verbs;

/// <summary>Every bad command line is one line naming the verb and the mistake, and exit 2, before anything runs.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
    /// <summary>
    /// Since this is a file, no folder can be created at this path or below it, whatever rights the
    /// user running the tests has.
    /// </summary>
    private string AFile => Path.Combine(dir, "a-file");

    public CommandLineTests() => File.WriteAllText(AFile, "not a folder");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Standard output is thrown away; only the error lines come back. Blank lines are dropped, so
    /// the trailing newline does not count as a second line when a test asserts a single error.
    /// </summary>
    private static (int Code, string[] Errors) Run(params string[] args)
    {
        using var errors = new StringWriter();
        int code = Program.Run(args, TextWriter.Null, errors);
        return (code, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each row is a command line and the start its error must have. The line is split at single
    /// spaces, so an argument containing a space cannot be written here. A line that opens with an
    /// option has no verb and is reported under play, as the `--frob` row shows.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "autoplay --frob", "wobble autoplay: unknown option --frob" },
        { "--frob", "wobble play: unknown option --frob" },
        { "--all", "wobble play: unknown option --all" },
        { "autoplay --all --all", "wobble autoplay: --all given twice" },
        { "autoplay --level Level_01 --level Level_02", "wobble autoplay: --level given twice" },
        { "autoplay --level --all", "wobble autoplay: --level needs a value" },
        { "autoplay --all --level Level_01", "wobble autoplay: give either --level NAME or --all, not both" },
        { "autoplay --all --repeat 0", "wobble autoplay: --repeat must be between 1 and 10000" },
        { "validate --data-dir", "wobble validate: --data-dir needs a value" },
        { "validate extra", "wobble validate: unexpected argument 'extra'" },
        { "bench", "wobble bench: name one of: engine, level, physics, render, startup" },
        { "bench render --frames 5", "wobble bench: --frames must be at least 10" },
        { "fuzz", "wobble fuzz: name one of: input" },
        { "fuzz input --gestures many", "wobble fuzz: --gestures must be a whole number, not 'many'" },
        { "prefs get k --hold", "wobble prefs: --hold goes with set only" },
        { "prefs set k int 1.5", "wobble prefs: '1.5' is not a 32-bit whole number" },
        { "frob", "wobble: unknown verb 'frob'" },
        { "help frob", "wobble help: unknown verb 'frob'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_and_exit_2(string line, string start)
    {
        var (code, errors) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.StartsWith(start, Assert.Single(errors));
    }

    [Fact]
    public void An_empty_prefs_key_is_refused_before_the_store_is_opened()
    {
        // The key is an empty argument, which is still present, so this is not the case of a
        // missing KEY.
        var (code, errors) = Run("prefs", "set", "", "int", "1", "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.StartsWith("wobble prefs: KEY must not be empty", Assert.Single(errors));
        // A store opened before the key was checked could have left a prefs.db behind in the data
        // folder.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.db")));
    }

    /// <summary>Each verb with the least it needs to get past its own checks.</summary>
    public static TheoryData<string> EveryVerb()
    {
        var data = new TheoryData<string>();
        // The rows come from VerbTable, so a new verb is tested without an edit here. One that
        // needs a subcommand or an option must get its own arm, or it may stop at that complaint
        // instead of the folder one.
        foreach (var v in VerbTable.Verbs)
            data.Add(v.Name switch { "bench" => "bench render", "fuzz" => "fuzz input", "prefs" => "prefs list", "screenshot" => "screenshot --scene Main --out x.png", var n => n });
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryVerb))]
    public void Every_verb_takes_both_folders_and_refuses_a_file_or_a_missing_content_folder_alike(string verb)
    {
        // Errors name the verb alone: "bench render" is reported as "wobble bench".
        var name = verb.Split(' ')[0];
        var (code, errors) = Run([.. verb.Split(' '), "--data-dir", AFile]);
        Assert.Equal(2, code);
        Assert.Equal($"wobble {name}: --data-dir '{AFile}' is a file, not a folder (see 'wobble {name} --help')", Assert.Single(errors));

        (code, errors) = Run([.. verb.Split(' '), "--data-dir", Path.Combine(AFile, "sub")]);
        Assert.Equal(2, code);
        // The requested folder is a-file/sub, but the message has to name a-file, the part of the
        // path that stands in the way.
        Assert.Contains($"cannot be made: '{AFile}' is a file", Assert.Single(errors));

        (code, errors) = Run([.. verb.Split(' '), "--content-dir", Path.Combine(dir, "none")]);
        Assert.Equal(2, code);
        Assert.StartsWith($"wobble {name}: --content-dir", Assert.Single(errors));
        // A missing content folder is an error, and the refusal must not create it as a side
        // effect.
        Assert.False(Directory.Exists(Path.Combine(dir, "none")));
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_refused_before_any_window()
    {
        // The data folder is valid here, so the refusal can only concern --out, whose parent
        // folder would have to be made underneath a plain file.
        var (code, errors) = Run("screenshot", "--scene", "Main", "--out", Path.Combine(AFile, "shots", "a.png"), "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.StartsWith($"wobble screenshot: --out folder '{Path.Combine(AFile, "shots")}' cannot be made: '{AFile}' is a file", Assert.Single(errors));

        (code, errors) = Run("screenshot", "--scene", "Main", "--out", dir, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.StartsWith("wobble screenshot: --out must name a .png file", Assert.Single(errors));
    }

    [Fact]
    public void Documented_lines_still_parse_as_before()
    {
        // `--passes` is a flag: it must not swallow the `--data-dir` that follows it as its value.
        var bench = CommandLine.Parse(["bench", "render", "--frames", "20", "--passes", "--data-dir", dir]);
        Assert.Equal(("bench", "render", "20", true), (bench.Verb, bench.Subcommand, bench.Get("frames"), bench.Has("passes")));

        // For prefs the word "set" stays the first argument, whereas bench yields "render" as
        // Subcommand. The "-5" must remain an argument too, because a single dash does not make it
        // an option.
        var prefs = CommandLine.Parse(["prefs", "set", "Coins", "int", "-5", "--hold"]);
        Assert.Equal(["set", "Coins", "int", "-5"], prefs.Arguments);
        Assert.True(prefs.Has("hold"));

        // With no verb the line means play, and `--scene=Level_01` is the joined form of an option
        // and its value.
        var bare = CommandLine.Parse(["--scene=Level_01", "--data-dir", dir]);
        Assert.Equal(("play", "Level_01", dir), (bare.Verb, bare.Get("scene"), bare.Get("data-dir")));

        // the folders may come before the verb too
        var before = CommandLine.Parse(["--content-dir", dir, "validate"]);
        Assert.Equal(("validate", dir), (before.Verb, before.Get("content-dir")));

        // A value may begin with a single dash, as "-1,0.5" does. In the table of mistakes,
        // `--level --all` counts as a missing value instead.
        var shot = CommandLine.Parse(["screenshot", "--scene", "Main", "--out", "a.png", "--stick", "-1,0.5", "--seconds", "2"]);
        Assert.Equal(("-1,0.5", "2"), (shot.Get("stick"), shot.Get("seconds")));

        var repeat = CommandLine.Parse(["autoplay", "--all", "--repeat", "3"]);
        Assert.Equal((true, "3"), (repeat.Has("all"), repeat.Get("repeat")));

        // This one really runs validate, with no --content-dir, and needs the content it finds by
        // default to be free of problems.
        Assert.Equal(0, Run("validate", "--data-dir", dir).Code);
        foreach (var v in VerbTable.Verbs) Assert.Contains("wobble " + v.Usage, VerbTable.Usage());
    }
}
