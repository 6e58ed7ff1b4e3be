using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// The whole game as a player meets it, on the headless host: the logo, the title screen, the stage played with
/// the mouse, the result and back to the title, twice; then a second run of the same installation.
/// </summary>
public class WholeLoopTests
{
    /// <summary>A player at the mouse: presses on the screen's buttons and rubs raised chicks.</summary>
    private sealed class Player(HeadlessHost host)
    {
        public void WaitFor(string path, double seconds = 10) =>
            Assert.True(host.RunUntil(() => host.IsVisible(path), seconds), "never shown: " + path);

        public void Click(string path)
        {
            WaitFor(path);
            host.Click(path);
        }

        /// <summary>Plays one stage: rubs every raised chick briskly until the time is up.</summary>
        public void PlayStage()
        {
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Stage, 5));
            var director = host.Get("GameController").GetComponent<PomuController>()!;
            while (!director.EndOfGame)
            {
                var slot = RaisedChick();
                if (slot == null) { host.Step(); continue; }
                var centre = host.ScreenPointOf(slot.moveTarget.Transform.Position);
                host.Mouse.Press(centre.X, centre.Y);
                host.Step();
                float px = 1f / Camera.Main!.UnitsPerPixel;
                for (int i = 0; i < 50 && !director.EndOfGame; i++)
                {
                    float dx = (i % 2 == 0 ? 0.5f : -0.5f) * px;
                    host.Mouse.Move(centre.X + dx, centre.Y);
                    host.Step(3);
                }
                host.Mouse.Release();
                host.Step();
            }
        }

        private PomuNadeController? RaisedChick()
        {
            for (int i = 0; i < 3; i++)
            {
                var t = host.Get("Slot" + i).GetComponent<PomuNadeController>()!;
                if (t.Kind == TARGET_KIND.POMU && t.moveTarget.Transform.LocalPosition.Y > 0.8f && !t.IsStroked) return t;
            }
            return null;
        }
    }

    [Fact]
    public void Two_games_then_a_second_run_that_starts_from_what_the_first_kept()
    {
        var store = new MemoryPreferenceStore();
        int best;
        List<SyogoCountData> counts;
        using (var host = GameHost.Create(new HeadlessOptions { Prefs = store, Seed = 3 }))
        {
            var player = new Player(host);
            host.LoadScene(GameScenes.FirstScene);
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Title, 3));

            // A new installation is asked once about the game service; this player says no.
            player.Click(TitleRun.QuestionWindow + "cancelButton");
            var scores = new List<int>();
            for (int game = 0; game < 2; game++)
            {
                player.Click(TitleRun.Start);
                player.PlayStage();
                scores.Add(host.Get(ObjectNames.CanvasGame).GetComponent<GameCanvasController>()!.tokuten);
                player.Click("CanvasEnd/Safe/Frame/Waku/BtnBack");
                Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Title, 3));
            }
            Assert.All(scores, s => Assert.True(s > 1000, "a brisk rub scores"));
            best = scores.Max();
            counts = GameManager.instance!.syogoCountList.Select(d => d with { }).ToList();
            Assert.Equal(2, counts.Sum(d => d.count));

            var scenes = host.TraceSink.Lines.Where(l => l.Contains("\"event\":\"scene\""))
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
            Assert.Equal(["Title_Logo", "title", "stage", "title", "stage", "title"], scenes);
            // Each award stores the high score and the record at once.
            Assert.True(host.TraceSink.Lines.Count(l => l.Contains("\"prefs.save\"")) >= 2);
        }

        // The same installation again: no question, the best score on the title screen, the counts in the list.
        using (var host = GameHost.Create(new HeadlessOptions { Prefs = store }))
        {
            var player = new Player(host);
            host.LoadScene(GameScenes.FirstScene);
            player.WaitFor(TitleRun.Start);
            Assert.Null(host.Find(TitleRun.Question));
            var digits = string.Concat(Enumerable.Range(0, 8).Reverse()
                .Where(k => host.IsVisible($"{TitleRun.Canvas}scoreImage/num{k}"))
                .Select(k => host.SpritePath($"{TitleRun.Canvas}scoreImage/num{k}")![^1]));
            Assert.Equal(best.ToString(), digits);
            Assert.Equal(counts, GameManager.instance!.syogoCountList);

            player.Click(TitleRun.Sonota);
            player.Click(TitleRun.MenuBoard + "Syogo");
            var rows = host.Get(TitleRun.ListView + "/tableContent").Transform.Children.Where(t => t.GameObject.ActiveSelf).ToList();
            var table = GameManager.instance.syogoDataList;
            for (int k = 0; k < counts.Count; k++)
            {
                string kaisuu = rows[k].Find("kaisuu")!.GameObject.GetComponent<Text>()!.Content;
                Assert.Equal(counts[k].count > 0 ? counts[k].count + "x" : "", kaisuu);
                if (counts[k].count > 0) Assert.Equal(table[k].name, rows[k].Find("syogo")!.GameObject.GetComponent<Text>()!.Content);
            }
        }
    }
}
