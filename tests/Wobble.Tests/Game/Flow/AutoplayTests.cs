using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Tests.Game.Flow;

public class AutoplayTests
{
    /// <summary>A course stand-in: the level ends this many seconds of play after the first touch, with one coin on the way.</summary>
    private sealed class FinishAfter : Behaviour
    {
        public float seconds;
        private float played;
        private bool done;

        protected override void Update()
        {
            var gc = GameController.instance;
            if (done || gc is null || !gc.Enabled) return;
            played += Time.DeltaTime;
            if (played < seconds) return;
            done = true;
            gc.AddCoins(1);
            gc.PreFinishGame();
            gc.RemoveControl();
            gc.FinishGame(null, "Test", rewarded: true);
        }
    }

    [Fact]
    public void The_bot_plays_each_catalogue_level_and_reports_the_ones_it_could_not_finish()
    {
        using var f = TestGame.WithMain();
        f.LevelExtras = name =>
        {
            if (name == "Level_03") return; // a level with no way to its end
            new GameObject("Finish").AddComponent<FinishAfter>().seconds = 5f;
        };
        f.LoadMain();
        var bot = new AutoplayBot(f.Rt);
        var levels = AutoplayBot.CatalogueLevels();
        Assert.Equal(new[] { "Level_Tutor", "Level_01", "Level_02", "Level_03", "Level_04", "Level_05", "Level_06" }, levels.Select(l => l.Name));

        var results = new List<AutoplayResult>();
        foreach (var level in levels.Take(4))
        {
            bot.Load(level);
            results.Add(bot.PlayCurrent(limitSeconds: 20f));
        }

        Assert.Equal(new[] { true, true, true, false }, results.Select(r => r.Finished));
        Assert.All(results.Take(3), r => Assert.InRange(r.Seconds, 4.9f, 5.3f));
        Assert.Equal(20f, results[3].Seconds, 1);
        Assert.Equal(1, results[0].Coins);
        // the report line: name, outcome, seconds to one decimal (a frame or two past 5), losses, coins, paid
        var line = System.Text.RegularExpressions.Regex.Match(results[1].ToString(), @"^Level_01  finished  (\d+\.\d) s  losses 0  coins 1  paid 0$");
        Assert.True(line.Success, $"report line '{results[1]}'");
        Assert.Equal(5.0, double.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0.15);
        Assert.StartsWith("Level_03  not finished  20.0 s", results[3].ToString());
    }
}
