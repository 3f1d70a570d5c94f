/*
 * Tries the input fuzzer on the shipped game and checks its counts of gestures, exceptions and
 * stuck levels. An untouched game must give zeros, while two planted components, one that throws
 * and one that blocks the player, must show up in the counts. The last test turns to
 * AutoplayVerb.Repeat and its summary over several passes. Hosts come from Open, each with its own
 * data folder under root, which is deleted after the test.
 */
using Wobble.Desktop.Verbs;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.UI;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>The input fuzzer on the shipped Main: clean play counts nothing, and a thrown exception or a level that leaves the player nothing to do is counted.</summary>
public sealed class InputFuzzerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("wobble-fuzz-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private GameHost Open()
    {
        // The new name per call keeps two hosts of one test from sharing saved state.
        var host = new GameHost(Path.Combine(root, Guid.NewGuid().ToString("N")), ShippedContent.Directory(), writeLogFile: false);
        host.OpenMain();
        return host;
    }

    /// <summary>Throws on Space, as a broken game component would.</summary>
    private sealed class ThrowsOnSpace : Behaviour
    {
        protected override void Update()
        {
            if (GameObject.Runtime.GetSystem<InputSystem>().KeyWentDown(InputKeys.Space)) throw new InvalidOperationException("space broke it");
        }
    }

    /// <summary>Takes every way on from the player: no steering, no start zone, no restart button.</summary>
    private sealed class Jams : Behaviour
    {
        /// <summary>
        /// Switches everything off again on each call, so whatever the game turns back on in
        /// between does not last. An open DebugMode is closed as well, and parts that do not exist
        /// yet are passed over.
        /// </summary>
        protected override void LateUpdate()
        {
            if (GameController.instance is { } gc) gc.Enabled = false;
            UIController.instance?.gameStartZone?.SetActive(false);
            UIController.instance?.btnReplay?.GameObject.SetActive(false);
            foreach (var debug in GameObject.Runtime.Scenes.FindAll<DebugMode>()) debug.opened = false;
        }
    }

    [Fact]
    public void Random_play_of_the_shipped_game_meets_no_exception_and_no_stuck_level()
    {
        using var host = Open();
        using var report = new StringWriter();
        // The fixed seed makes the fuzzer draw the same gestures on each run, so a failure can be
        // repeated.
        var fuzzer = new InputFuzzer(seed: 5, report);
        fuzzer.Run(host.Runtime, 150);
        Assert.Equal((150, 0, 0), (fuzzer.Gestures, fuzzer.Exceptions, fuzzer.StuckLevels));
        // The report is written only when something goes wrong, so a clean run leaves it empty.
        Assert.Equal("", report.ToString());
    }

    [Fact]
    public void An_exception_and_a_jammed_level_are_counted_with_the_gestures_before_them()
    {
        using var host = Open();
        new GameObject("Fault").AddComponent<ThrowsOnSpace>();
        using var report = new StringWriter();
        var fuzzer = new InputFuzzer(seed: 3, report);
        fuzzer.Run(host.Runtime, 150);
        Assert.True(fuzzer.Exceptions > 0);
        Assert.Contains("InvalidOperationException: space broke it", report.ToString());
        // The exception alone would not tell how to bring it about; the key gestures that led to
        // it must be listed too.
        Assert.Contains("keys ", report.ToString());

        using var jammed = Open();
        // Created straight after the second Open, while the first host is still alive, so that the
        // jam lands in the game that is fuzzed next.
        new GameObject("Jam").AddComponent<Jams>();
        var stuck = new InputFuzzer(seed: 3, TextWriter.Null);
        // about 80 s of game time: one stuck level at least
        stuck.Run(jammed.Runtime, 150);
        Assert.True(stuck.StuckLevels >= 1);
        // Being stuck is counted apart from exceptions, and the jam must not raise the other
        // count.
        Assert.Equal(0, stuck.Exceptions);
    }

    [Fact]
    public void Repeated_autoplay_counts_every_pass_and_reads_the_heap_after_each()
    {
        using var host = Open();
        host.Runtime.Step(AutoplayBot.Frame);
        using var output = new StringWriter();
        var summary = AutoplayVerb.Repeat(host, "Tutorial", all: false, passes: 2, output);
        // Levels and finishes add up over the passes: one level played twice gives 2 and 2.
        Assert.Equal((2, 2, 2, 0), (summary.Passes, summary.Levels, summary.Finished, summary.Exceptions));
        // Heap sizes differ from run to run, so they need only be above zero here.
        Assert.True(summary.HeapMbFirst > 0 && summary.HeapMbLast > 0);
        // Fixes the order of the fields and the single decimal with a point, for whoever reads the
        // line by program.
        Assert.Matches(@"^levels=2 finished=2 exceptions=0 heap_mb_first=\d+\.\d heap_mb_last=\d+\.\d$", summary.ToString());
        Assert.Contains("pass 2: 1/1 finished", output.ToString());
    }
}
