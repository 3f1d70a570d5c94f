using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.UI;
using Wobble.Game.Services;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.Flow;

// What the interface and the flow do in a running level (a lost life, the fades, the focus circle,
// the road map going) makes nothing new once each has happened twice.
public class PlayAllocationTests
{
    private static long Allocated(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_lost_life_makes_nothing_new_but_the_fresh_hamster()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 3)).LoadMain();
        // the desktop's own client: the loss's event is written to its file in play
        var dir = Directory.CreateTempSubdirectory("wobble-loss-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            using (var client = new JsonLinesAnalyticsClient(path, new SystemClock()))
            {
                Analytics.Services.AnalyticsClient = client;
                f.Play();
                f.Run(1f);
                for (int life = 0; life < 4; life++)
                {
                    // up to the respawn: the loss, its text, the sound and the closing of the view
                    long closing = Allocated(() =>
                    {
                        f.Gc.LoseGame(2f);
                        f.Run(2.45f);
                    });
                    f.Run(0.1f); // the respawn copies a fresh hamster from its template
                    long opening = Allocated(() => f.Run(0.9f)); // the view opens on the fresh hamster
                    f.Run(0.5f); // play is back; the fresh hamster's first frames
                    if (life < 2) continue;
                    Assert.Equal(0, closing);
                    Assert.Equal(0, opening);
                }
            }
            Assert.Equal(4, JsonLinesAnalyticsClient.Read(path).Count(e => e.Parameters.ContainsKey("Level_Fail")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    public static TheoryData<string> Moves => new() { "focus on", "focus off", "fade in and out", "road map", "level bar" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Interface_moves_play_their_tweens_again(string move)
    {
        using var g = TestGame.WithScreens();
        var parts = g.Parts;
        var ui = parts.UI;
        Action act = move switch
        {
            "focus on" => () => ui.FocusOn(new Vector3(1, 2, 0), 0.3f, 1f),
            "focus off" => () => ui.FocusOff(new Vector3(1, 2, 0), 0.2f, 1f, true),
            "fade in and out" => () =>
            {
                ui.FadeIn(0.2f);
                g.Run(0.3f);
                ui.FadeOut(0.2f);
            },
            "road map" => () =>
            {
                parts.RoadMap.Show();
                g.Run(0.4f);
                parts.RoadMap.Hide();
            },
            _ => () =>
            {
                parts.ProgressBar.Show(0.5f);
                g.Run(0.2f);
                parts.ProgressBar.Hide();
            },
        };
        for (int i = 0; i < 2; i++)
        {
            act();
            g.Run(1.2f);
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, Allocated(() =>
            {
                act();
                g.Run(1.2f);
            }));
        }
    }

    [Fact]
    public void Replayed_fades_and_focus_moves_end_where_new_ones_did()
    {
        using var g = TestGame.WithScreens();
        var ui = g.UI;
        var focus = ui.cgFocus!;
        var mask = ui.rectMask!;
        var fade = ui.imgFade!;
        for (int i = 0; i < 3; i++)
        {
            // opened: the circle runs to the point, widens and the cover goes
            ui.FocusOn(Vector3.Zero, 0.3f, 1f);
            g.Run(0.25f);
            Assert.Equal(1f, focus.Alpha);
            g.Run(0.8f);
            Assert.Equal(0f, focus.Alpha);
            Assert.Equal(6f, mask.LocalScale.X, 3);
            // closed: the widen of the last opening has no delay left over, the close keeps its own
            ui.FocusOff(Vector3.Zero, 0.2f, 1f, true);
            g.Run(0.25f);
            Assert.Equal(1f, focus.Alpha);
            Assert.True(mask.LocalScale.X > 0.05f, $"the circle shut before its delay: scale {mask.LocalScale.X}");
            g.Run(0.3f);
            Assert.Equal(0f, mask.LocalScale.X, 3);

            ui.FadeIn(0.2f);
            g.Run(0.3f);
            Assert.True(fade.Enabled);
            Assert.Equal(1f, fade.Alpha, 3);
            ui.FadeOut(0.2f);
            g.Run(0.3f);
            Assert.False(fade.Enabled);
            Assert.Equal(0f, fade.Alpha, 3);
        }
    }

    [Fact]
    public void A_screen_first_shown_in_play_grows_no_hit_list()
    {
        using var g = TestGame.WithScreens();
        // a hidden panel of many buttons, as a screen that first shows mid-level
        var panel = GameObject.WithTransform<RectTransform>("Panel");
        panel.Transform.SetParent(g.Parts.Canvas.Transform, false);
        for (int i = 0; i < 300; i++)
        {
            var b = GameObject.WithTransform<RectTransform>("b" + i).AddComponent<Image>();
            b.Transform.SetParent(panel.Transform, false);
        }
        panel.SetActive(false);
        // the lists are sized when a scene has loaded (a level comes after Main)
        g.Rt.Scenes.Register("Empty_For_Sizing", _ => { });
        g.Rt.Scenes.LoadScene("Empty_For_Sizing", Wobble.Engine.Scenes.LoadSceneMode.Additive);
        g.Run(0.1f);
        var ui = g.Rt.GetSystem<UiSystem>();
        ui.RaycastTop(new Vector2(640, 360));
        panel.SetActive(true);
        Assert.Equal(0, Allocated(() => ui.RaycastTop(new Vector2(640, 360))));
    }
}
