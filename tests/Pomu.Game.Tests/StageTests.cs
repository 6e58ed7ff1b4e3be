using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The petting stage played through the scripted mouse on the real scene.</summary>
public class StageTests
{
    private const string Chime2 = "Sounds/SE/chime3", Chime6 = "Sounds/SE/chime7", Chime1 = "Sounds/SE/chime2";

    // ----- the scoring table -----

    [Theory]
    [InlineData(0f, 10, 1)]
    [InlineData(0.79f, 10, 1)]
    [InlineData(0.8f, 100, 2)]
    [InlineData(1.49f, 100, 2)]
    [InlineData(1.5f, 500, 3)]
    [InlineData(1.79f, 500, 3)]
    [InlineData(1.8f, 500, 3)]   // the float nearest 1.8 lies below 1.8 in 64-bit
    [InlineData(1.81f, 700, 3)]
    [InlineData(2.09f, 700, 3)]
    [InlineData(2.1f, 700, 3)]   // the float nearest 2.1 lies below 2.1 in 64-bit
    [InlineData(2.11f, 900, 4)]
    [InlineData(2.69f, 900, 4)]
    [InlineData(2.7f, 9999, 5)]  // above 2.7 in 64-bit
    [InlineData(3.19f, 9999, 5)]
    [InlineData(3.2f, 300, 6)]   // above 3.2 in 64-bit
    [InlineData(4.49f, 300, 6)]
    [InlineData(4.5f, 50, 7)]
    [InlineData(100f, 50, 7)]
    public void Scoring_table_with_its_32_and_64_bit_bounds(float kyori, int score, int rank)
    {
        Assert.Equal((score, rank), PomuNadeController.ScoreOf(kyori));
    }

    [Fact]
    public void The_bounds_lie_where_the_table_says_in_64_bit()
    {
        Assert.True((double)1.8f < 1.8 && (double)2.1f < 2.1);
        Assert.True((double)0.8f > 0.8 && (double)2.7f > 2.7 && (double)3.2f > 3.2);
    }

    // ----- the schedule and the rows -----

    [Fact]
    public void The_schedule_draws_twenty_rows_in_the_specified_order()
    {
        using var stage = new Stage(seed: 42);
        // The stage's draws come from the game's seed, the run generator's first draw, and nothing else draws before
        // the director's first-active handler: replay the draws from that seed.
        var rng = new System.Random(new System.Random(42).Next(0, int.MaxValue));
        var rows = stage.Director.Schedule;
        Assert.Equal(20, rows.Count);
        for (int row = 1; row <= 20; row++)
        {
            int s = rng.Next(0, 3);
            var expect = new TARGET_KIND[] { TARGET_KIND.NONE, TARGET_KIND.NONE, TARGET_KIND.NONE };
            expect[s] = TARGET_KIND.POMU;
            if (row >= 3)
            {
                var (a, b) = s switch { 0 => (1, 2), 1 => (0, 2), _ => (1, 0) };
                expect[a] = rng.Next(0, 2) == 0 ? TARGET_KIND.FUUSEN : TARGET_KIND.NONE;
                expect[b] = rng.Next(0, 2) == 0 ? TARGET_KIND.FUUSEN : TARGET_KIND.NONE;
            }
            var r = rows[row - 1];
            Assert.Equal(expect, new[] { r.first, r.second, r.third });
            if (row <= 2) Assert.DoesNotContain(TARGET_KIND.FUUSEN, new[] { r.first, r.second, r.third });
        }
    }

    [Fact]
    public void The_first_row_comes_at_1_s_and_the_next_every_4_5_s_of_non_stroking_time()
    {
        using var stage = new Stage();
        var shown = new List<double>();
        int left = stage.Director.Schedule.Count;
        stage.Host.RunUntil(() =>
        {
            if (stage.Director.Schedule.Count != left) { left = stage.Director.Schedule.Count; shown.Add(stage.Host.GameTime); }
            return shown.Count == 3;
        }, 20);
        // The stage's first frame is at 1/60 s.
        Assert.Equal(1 + 1 / 60.0, shown[0], 0.02);
        Assert.Equal(shown[0] + 4.5, shown[1], 0.02);
        Assert.Equal(shown[1] + 4.5, shown[2], 0.02);
    }

    [Fact]
    public void Holding_a_target_stops_the_row_clock_and_a_release_lets_the_next_row_come_no_sooner_than_0_5_s()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();                    // the first row's chick, about 4 s in
        double pressAt = stage.Host.GameTime;
        int left = stage.Director.Schedule.Count;
        stage.Press(stage.PointOn(slot));
        Assert.Same(stage.Target(slot), stage.Director.HeldTarget);
        // 10 s without a release (the perfect stroke comes on the way); the pointer follows the moving part down.
        for (int f = 0; f < 600; f++) stage.Move(stage.PointOn(slot));
        Assert.NotNull(stage.Director.HeldTarget);
        Assert.Equal(left, stage.Director.Schedule.Count);
        stage.Release();
        double releasedAt = stage.Host.GameTime;
        stage.Host.RunUntil(() => stage.Director.Schedule.Count != left, 10);
        double rowAt = stage.Host.GameTime;
        // 4.5 s of non-stroking time after the first row (at 1 s): 1 + 4.5 + the 10 s held.
        double held = releasedAt - pressAt;
        Assert.Equal(1 + 1 / 60.0 + 4.5 + held, rowAt, 0.05);
        Assert.True(rowAt - releasedAt >= 0.5);
    }

    [Fact]
    public void A_release_lets_the_next_row_wait_0_5_s_even_when_4_5_s_have_passed()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised(aboveY: 0.45f);
        int left = stage.Director.Schedule.Count;
        // Stroke short strokes until 4.5 s of free time have passed since the first row; the row then waits for 0.5 s
        // after the last release.
        stage.Host.RunUntil(() => stage.Host.GameTime > 5.4, 5);
        // A press on the bush just inside the resting moving part's slide-off box.
        stage.Press(stage.Host.ScreenPointOf(stage.Target(slot).Transform.Position + new Vector3(0, StageScene.RestY + 0.95f, 0)));
        Assert.NotNull(stage.Director.HeldTarget);        // any slot is held, raised or not
        stage.Release();
        double releasedAt = stage.Host.GameTime;
        stage.Host.RunUntil(() => stage.Director.Schedule.Count != left, 10);
        Assert.InRange(stage.Host.GameTime - releasedAt, 0.5, 0.55);
    }

    // ----- strokes -----

    [Fact]
    public void A_press_on_a_raised_chick_scores_in_the_next_frame_with_the_distance_rubbed_so_far()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        Assert.True(stage.Target(slot).IsStroked);
        stage.Host.Step();
        Assert.Equal(10, stage.Score);                    // distance 0: 10 points, size class 1
        var text = Assert.Single(stage.CanvasChildren("TextAddScore"));
        Assert.Equal("+10", text.GetComponent<Text>()!.Content);
        Assert.Equal(new Vector3(1, 1, 1), text.Transform.LocalScale);
        // The score row: 10 shows places 0 and 1, hides 2 to 7.
        var row = stage.Display.scoreImage;
        Assert.Equal("Images/num/num0", row[0].GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal("Images/num/num1", row[1].GetComponent<Image>()!.Sprite!.Path);
        Assert.True(row[0].ActiveSelf && row[1].ActiveSelf);
        for (int k = 2; k < 8; k++) Assert.False(row[k].ActiveSelf);
        Assert.Single(stage.Host.Sounds, s => s.Kind == "play" && s.Clip!.StartsWith("Sounds/SE/pomupomu"));
    }

    [Fact]
    public void Rubbing_one_unit_right_and_one_back_between_two_moments_scores_a_distance_of_2()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var start = stage.PointOn(slot);
        stage.Press(start);
        stage.Host.Step();                                // the first moment: 10
        Assert.Equal(10, stage.Score);
        float unit = stage.PixelsPerUnit;
        // 1 unit right in 5 frames, 1 unit back in 5 frames: well within the 0.2 s before the next moment.
        for (int i = 1; i <= 5; i++) stage.Move(start + new Vector2(unit * i / 5f, 0));
        for (int i = 4; i >= 0; i--) stage.Move(start + new Vector2(unit * i / 5f, 0));
        int award = stage.NextAward();
        Assert.Equal(700, award);                         // 2.0 lies in 1.8 up to 2.1
    }

    [Theory]
    [InlineData(1.6f, 0f)]
    [InlineData(-1.6f, 0f)]
    [InlineData(0f, 1.1f)]
    [InlineData(0f, -1.1f)]
    public void Sliding_off_the_moving_part_ends_the_stroke(float dx, float dy)
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        stage.Host.Step();                                // the first moment is taken; the next is 0.2 s away at least
        stage.Hold(7);                                    // its nudge of 0.1 s has ended: the moving part stands still
        var target = stage.Target(slot);
        stage.Move(stage.PointOn(slot, dx, dy));
        Assert.Null(stage.Director.HeldTarget);
        Assert.False(target.IsStroked);
    }

    [Fact]
    public void Staying_inside_the_box_keeps_the_stroke()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        stage.Host.Step();
        stage.Move(stage.PointOn(slot, 1.4f, 0.9f));
        Assert.Same(stage.Target(slot), stage.Director.HeldTarget);
    }

    [Fact]
    public void A_press_outside_the_slots_or_on_a_resting_target_starts_nothing()
    {
        using var stage = new Stage();
        void Try(Vector2 p)
        {
            stage.Press(p);
            stage.Move(p + new Vector2(120, 0));
            stage.Move(p);
            stage.Hold(6);
            stage.Release();
            for (int i = 0; i < 3; i++) Assert.False(stage.Target(i).IsStroked);
        }
        stage.Host.RunSeconds(1.2);                       // the first row is shown; its pop-up is due at 3 s
        Try(new(568, 600));                               // the sky
        Try(new(408, 60));                                // the foreground between two slots
        for (int i = 0; i < 3; i++) Try(stage.Host.ScreenPointOf(new Vector3(StageScene.SlotX[i], StageScene.SlotY + 0.5f, 0)));
        stage.Host.RunUntil(() => stage.Host.GameTime > 5.3, 5); // the first pop-up is over: every target rests
        for (int i = 0; i < 3; i++) Try(stage.Host.ScreenPointOf(new Vector3(StageScene.SlotX[i], StageScene.SlotY + 0.2f, 0)));
        Assert.Equal(0, stage.Score);
        Assert.Empty(stage.CanvasChildren("TextAddScore"));
        Assert.Empty(stage.CanvasChildren("Serifu"));
    }

    [Fact]
    public void A_press_exactly_at_the_touch_height_starts_nothing_and_just_above_it_starts_a_stroke()
    {
        using var stage = new Stage();
        stage.Host.RunSeconds(2);
        int slot = Enumerable.Range(0, 3).First(i => stage.Target(i).Kind == TARGET_KIND.POMU && stage.Target(i).pomuImage.ActiveSelf);
        var target = stage.Target(slot);
        // Scene placement: park the moving part at the bound (the pop-up is not due yet).
        target.moveTarget.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        stage.Host.Step();
        stage.Press(stage.PointOn(slot));
        Assert.False(target.IsStroked);
        stage.Release();
        target.moveTarget.Transform.LocalPosition = new Vector3(0, 0.41f, 0);
        stage.Host.Step();
        stage.Press(stage.PointOn(slot));
        Assert.True(target.IsStroked);
    }

    [Fact]
    public void A_release_outside_the_window_ends_the_stroke_as_an_up()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        stage.Hold(6);
        stage.Host.Mouse.Release(-40, 900);
        stage.Host.Step();
        Assert.Null(stage.Director.HeldTarget);
        Assert.False(stage.Target(slot).IsStroked);
        Assert.Single(stage.CanvasChildren("Serifu"));   // released within 0.5 s: the chick asks for more
    }

    [Fact]
    public void Losing_the_focus_while_stroking_ends_the_stroke_as_an_up()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var p = stage.PointOn(slot);
        stage.Press(p);
        stage.Hold(6);
        stage.Host.Runtime.Input.Focused = false;
        stage.Host.Mouse.Move(p.X, p.Y);                  // the host still reports the button held
        stage.Host.Step();
        Assert.Null(stage.Director.HeldTarget);
        Assert.False(stage.Target(slot).IsStroked);
        Assert.False(Input.GetMouseButton(0));
        stage.Host.Step(10);
        Assert.Null(stage.Director.HeldTarget);
    }

    /// <summary>A speech image's picture, the left-standing twin read as the picture it mirrors.</summary>
    private static string BasePath(GameObject speech)
    {
        var path = speech.GetComponent<Image>()!.Sprite!.Path;
        return path.EndsWith(SpeechPlacement.LeftSuffix, StringComparison.Ordinal) ? path[..^SpeechPlacement.LeftSuffix.Length] : path;
    }

    // ----- reactions -----

    [Fact]
    public void A_chick_released_after_0_3_s_asks_for_more()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var target = stage.Target(slot);
        stage.Press(stage.PointOn(slot));
        stage.Hold(17);                                   // 0.3 s
        float before = target.moveTarget.Transform.LocalPosition.Y;
        stage.Release();
        var speech = Assert.Single(stage.CanvasChildren("Serifu"));
        Assert.Contains(BasePath(speech),
            new[] { "Images/serifu/en/s-nadete", "Images/serifu/en/s-u", "Images/serifu/en/s-itai" });
        Assert.Equal(before + 0.3f, target.moveTarget.Transform.LocalPosition.Y, 3);
        Assert.StartsWith("Images/pomu/pomu2-", target.pomuImage.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Null(target.nadeImage.GetComponent<SpriteRenderer>()!.Sprite);
        stage.Host.RunSeconds(1.2);
        Assert.StartsWith("Images/pomu/pomu2-", target.pomuImage.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        stage.Host.RunSeconds(0.35);
        Assert.Equal(PomuNadeController.NormalFace, target.pomuImage.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal(StageScene.RestY, target.moveTarget.Transform.LocalPosition.Y, 3);
        stage.Host.RunSeconds(0.5);
        Assert.Empty(stage.CanvasChildren("Serifu"));    // the speech image lives 2 s
    }

    [Theory]
    [InlineData(60, false)]   // 1.0 s: back to rest, no floating image
    [InlineData(96, true)]    // 1.6 s: the happy image
    public void A_chick_released_later_goes_back_to_rest(int frames, bool happy)
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var target = stage.Target(slot);
        var p = stage.PointOn(slot);
        stage.Press(p);
        for (int i = 0; i < frames; i++)
        {
            // follow the chick as the nudges raise it
            p = stage.PointOn(slot);
            stage.Move(p);
        }
        Assert.True(target.IsStroked);
        stage.Release();
        var speech = stage.CanvasChildren("Serifu");
        Assert.Equal(happy ? 1 : 0, speech.Count);
        if (happy) Assert.Contains(BasePath(speech[0]), new[] { "Images/serifu/en/s-suki1", "Images/serifu/en/s-suki2" });
        stage.Host.RunSeconds(0.55);
        Assert.Equal(StageScene.RestY, target.moveTarget.Transform.LocalPosition.Y, 3);
        Assert.Equal(PomuNadeController.NormalFace, target.pomuImage.GetComponent<SpriteRenderer>()!.Sprite!.Path);
    }

    [Fact]
    public void A_chick_held_for_2_s_is_a_perfect_stroke_worth_1000_in_the_perfect_yellow()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var target = stage.Target(slot);
        var p = stage.PointOn(slot);
        stage.Press(p);
        int chimesBefore = stage.Plays(Chime6).Count();
        int before = 0;
        double pressAt = stage.Host.GameTime;
        while (target.IsStroked && stage.Host.GameTime < pressAt + 3)
        {
            before = stage.Score;
            stage.Move(stage.PointOn(slot));
        }
        Assert.Equal(2.0, stage.Host.GameTime - pressAt, 0.02);
        Assert.Equal(chimesBefore + 1, stage.Plays(Chime6).Count());
        var texts = stage.CanvasChildren("TextAddScore");
        var perfect = Assert.Single(texts, t => t.GetComponent<Text>()!.Content == "+1000");
        Assert.Equal(GameCanvasController.PerfectColor, perfect.GetComponent<Text>()!.Color);
        Assert.Equal(StageTemplates.Outline, perfect.GetComponent<Text>()!.OutlineColor);
        Assert.Equal(new Vector3(2, 2, 1), perfect.Transform.LocalScale);
        Assert.True(stage.Score >= before + 1000);
        Assert.Single(stage.CanvasChildren("Serifu"));   // the happy image
        // The director still holds the target; its later moments and the release do nothing more.
        int after = stage.Score;
        stage.Hold(30);
        stage.Release();
        Assert.Equal(after, stage.Score);
        Assert.Single(stage.CanvasChildren("Serifu"));
        Assert.Equal(chimesBefore + 1, stage.Plays(Chime6).Count());
    }

    [Fact]
    public void A_balloon_scores_1_a_moment_with_chime_2_and_flies_away()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised(TARGET_KIND.FUUSEN, maxSeconds: 40);
        var target = stage.Target(slot);
        stage.Press(stage.PointOn(slot));
        int chimes = stage.Plays(Chime2).Count();
        float unit = stage.PixelsPerUnit;
        var p = stage.PointOn(slot);
        int score = stage.Score;
        for (int i = 0; i < 45; i++) stage.Move(p + new Vector2((i % 2) * unit * 0.9f, 0));
        int moments = stage.Plays(Chime2).Count() - chimes;
        Assert.True(moments >= 2);
        Assert.Equal(score + moments, stage.Score);
        Assert.StartsWith("Images/serifu/en/s-kyu", target.nadeImage.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        stage.Release();
        double at = stage.Host.GameTime;
        var tint = target.otherImage.GetComponent<SpriteRenderer>()!;
        stage.Host.RunUntil(() => tint.Color.A == 0, 3);
        Assert.Equal(1.8, stage.Host.GameTime - at, 0.02);
        Assert.True(target.moveTarget.Transform.LocalPosition.Y > 6);
        stage.Host.RunUntil(() => tint.Color.A == 1, 1);
        Assert.Equal(2.0, stage.Host.GameTime - at, 0.02);
        Assert.Equal(new Color(1, 1, 1, 1), tint.Color);
        Assert.Equal(StageScene.RestY, target.moveTarget.Transform.LocalPosition.Y, 4);
    }

    // ----- where the chick is drawn -----

    /// <summary>
    /// Presses the middle of the drawn chick of the first raised chick and rubs ±60 px sideways, the pointer's height
    /// kept, for 2.5 s: whether the stroke turned perfect.
    /// </summary>
    private static bool CentreRubIsPerfect(int seed, Action<Stage>? eachFrame = null)
    {
        using var stage = new Stage(seed);
        int slot = stage.WaitRaised();
        var target = stage.Target(slot);
        var centre = stage.DrawnCentre(slot);
        stage.Press(centre);
        Assert.True(target.IsStroked, "the press on the drawn chick's middle lands");
        int chimes = stage.Plays(Chime6).Count();
        for (int f = 1; f <= 150; f++)
        {
            // 60 px to either side and back every 0.4 s: a pass of 120 px in 12 frames.
            int k = f % 24;
            float dx = k <= 12 ? -60 + 10 * k : 60 - 10 * (k - 12);
            stage.Move(centre + new Vector2(dx, 0));
            eachFrame?.Invoke(stage);
        }
        stage.Release();
        return stage.Plays(Chime6).Count() > chimes && stage.Trace.Any(l => l.Contains("\"stage.score\"") && l.Contains("\"score\":1000"));
    }

    [Fact]
    public void A_centre_rub_of_2_5_s_on_the_drawn_chick_ends_in_a_perfect_stroke_in_4_of_5_seeds()
    {
        // A rub that keeps its height loses a chick that the scoring nudges rise out of reach, as the draws fall.
        var perfect = Enumerable.Range(1, 40).Where(seed => CentreRubIsPerfect(seed)).ToList();
        Assert.True(perfect.Count >= 32, "perfect in seeds " + string.Join(", ", perfect));
    }

    [Fact]
    public void The_chick_is_drawn_above_the_origin_of_its_slide_off_box_and_where_it_stood_before()
    {
        using var stage = new Stage();
        var target = stage.Target(0);
        var pomu = target.pomuImage.GetComponent<SpriteRenderer>()!;
        Assert.Equal(StageScene.PictureLift, pomu.Transform.Position.Y - target.moveTarget.Transform.Position.Y, 4);
        // Resting: drawn centred 2.1 below the middle of the picture, its tuft behind the bush crowns; raised to the
        // top of the pop-up: drawn centred at −0.1, the whole chick above the crowns.
        Assert.Equal(-2.1f, pomu.Transform.Position.Y, 3);
        Assert.Equal(-0.1f, StageScene.SlotY + PomuNadeController.PopHeight + StageScene.PictureLift, 3);
        // The slot's collider covers the raised chick as drawn (−1.1 to 0.9), so a press on any of it lands.
        var box = stage.Host.Get("Slot0").GetComponent<BoxCollider2D>()!;
        Assert.True(StageScene.SlotY + box.Offset.Y - box.Size.Y / 2 <= -1.1f);
        Assert.True(StageScene.SlotY + box.Offset.Y + box.Size.Y / 2 >= 0.9f);
    }

    [Fact]
    public void Each_rise_and_each_going_down_is_a_trace_line_with_the_drawn_rectangle()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        var up = stage.Trace.Last(l => l.Contains("\"stage.target\"") && l.Contains("\"move\":\"up\"") && l.Contains("\"slot\":" + slot));
        using var doc = System.Text.Json.JsonDocument.Parse(up);
        var e = doc.RootElement;
        Assert.Equal("POMU", e.GetProperty("kind").GetString());
        float x = e.GetProperty("x").GetSingle(), y = e.GetProperty("y").GetSingle();
        float w = e.GetProperty("width").GetSingle(), h = e.GetProperty("height").GetSingle();
        Assert.Equal(200f, w, 1);                         // 2 × 2 units at 100 px a unit
        Assert.Equal(200f, h, 1);
        Assert.Equal(1136, e.GetProperty("screenWidth").GetInt32());
        // The rectangle is where the chick stands at the top of its rise: a press on its middle there starts a stroke.
        stage.Host.RunUntil(() => stage.Target(slot).moveTarget.Transform.LocalPosition.Y > 0.85f, 2);
        var drawn = stage.DrawnCentre(slot);
        Assert.InRange(drawn.X - (x + w / 2), -2f, 2f);
        Assert.InRange(drawn.Y - (y + h / 2), -12f, 12f); // the ease overshoots the top a little
        stage.Press(new Vector2(x + w / 2, y + h / 2));
        Assert.True(stage.Target(slot).IsStroked);
        stage.Release();
        Assert.Contains(stage.Trace, l => l.Contains("\"stage.target\"") && l.Contains("\"move\":\"down\"") && l.Contains("\"slot\":" + slot));
    }

    [Theory]
    [InlineData(1136, 640)]
    [InlineData(1920, 1080)]
    [InlineData(640, 1136)]
    public void Floating_texts_rise_a_fixed_distance_on_the_frame_stack_and_keep_out_of_the_band_of_the_score(int w, int h)
    {
        using var host = GameHost.Create(new HeadlessOptions { Seed = 2, ScreenWidth = w, ScreenHeight = h });
        host.LoadScene(SceneNames.Stage);
        host.Step();
        var display = host.Get(ObjectNames.CanvasGame).GetComponent<GameCanvasController>()!;
        var frame = host.Get("CanvasGame/Safe/Frame").Transform;
        host.RunSeconds(5);
        // Three awards in a row on the middle slot, 0.25 s apart, as the moments of one stroke.
        var pos = host.Get("Slot1").Transform.Position;
        var texts = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            display.AddScore(9999, 5, pos);
            texts.Add(frame.Children.Select(c => c.GameObject).Last(g => g.Name == "TextAddScore"));
            host.RunSeconds(0.25);
        }
        float start = texts[2].GetComponent<TextAddScoreController>()!.Home.Y;
        for (int f = 0; f < 100; f++)
        {
            var live = texts.Where(t => t.IsAlive).Select(t => t.GetComponent<TextAddScoreController>()!).ToList();
            foreach (var t in live)
            {
                float top = t.Transform.LocalPosition.Y + t.Height / 2;
                Assert.True(top <= GameCanvasController.CeilingAt(t.Home.X, t.Width) + 1f, "a text's writing reaches into the band at " + top);
            }
            // The writing of a newer text and of an older one do not overlap once the push has had its 0.2 s.
            if (f > 12)
                for (int i = 0; i + 1 < live.Count; i++)
                {
                    if (live[i].Fading) continue;
                    float olderBottom = live[i].Transform.LocalPosition.Y - live[i].Height / 2;
                    float newerTop = live[i + 1].Transform.LocalPosition.Y + live[i + 1].Height / 2;
                    Assert.True(olderBottom >= newerTop - 1f, $"texts overlap: {olderBottom} below {newerTop}");
                }
            host.Step();
        }
        // The newest rose its fixed distance on the frame, whatever the window's size.
        Assert.True(texts[2].IsAlive);
        Assert.True(MathF.Abs(TextAddScoreController.Rise - (texts[2].Transform.LocalPosition.Y - start)) < 1f,
            $"rose {texts[2].Transform.LocalPosition.Y - start} from {start}");
        Assert.Same(frame, texts[2].Transform.Parent);
    }

    [Fact]
    public void Speech_bubbles_stand_beside_the_head_turned_away_from_the_nearer_edge()
    {
        using var stage = new Stage();
        stage.Host.Step();
        for (int slot = 0; slot < 3; slot++)
        {
            var target = stage.Target(slot);
            bool left = slot == 2;
            var bubble = target.nadeImage.Transform.Position;
            var chick = target.pomuImage.Transform.Position;
            // The bubble's middle stands 1.7 aside and about 1 above the chick's middle: beside the head, off the face.
            Assert.Equal(left ? -1.7f : 1.7f, bubble.X - chick.X, 2);
            Assert.InRange(bubble.Y - chick.Y, 0.9f, 1.1f);
            Assert.Equal(left, target.nadeImage.GetComponent<SpeechPlacement>()!.Left);
            // The floating speech image of the slot: its pivot is the tail's tip, on the chick's side of the picture.
            stage.Display.AddMotto(target.Transform.Position);
            var speech = stage.CanvasChildren("Serifu").Last();
            var path = speech.GetComponent<Image>()!.Sprite!.Path;
            Assert.Equal(left, path.EndsWith(SpeechPlacement.LeftSuffix, StringComparison.Ordinal));
            Assert.Equal(left ? 0.84f : 0.16f, ((RectTransform)speech.Transform).Pivot.X, 3);
            float slotX = stage.Frame.InverseTransformPoint(new Vector3(stage.Host.ScreenPointOf(target.Transform.Position), 0)).X;
            Assert.Equal(left ? -85f : 85f, speech.Transform.LocalPosition.X - slotX, 0);
        }
    }

    [Fact]
    public void The_contact_shadow_lies_on_the_bush_under_a_raised_chick_and_is_gone_while_it_hides()
    {
        using var stage = new Stage();
        stage.Host.RunSeconds(1.5);                        // the first row is shown, its chick at rest
        int slot = Enumerable.Range(0, 3).First(i => stage.Target(i).Kind == TARGET_KIND.POMU);
        var shadow = stage.Host.Get("Slot" + slot + "/Shadow").GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, shadow.Color.A);
        for (int i = 0; i < 3; i++)
            if (i != slot) Assert.Equal(0f, stage.Host.Get("Slot" + i + "/Shadow").GetComponent<SpriteRenderer>()!.Color.A);
        stage.WaitRaised(aboveY: 0.85f);
        stage.Host.Step();
        Assert.Equal(1f, shadow.Color.A, 2);
        Assert.Equal(StageScene.CrownY + ContactShadow.Drop, shadow.Transform.Position.Y, 3);
        // Lifted far above the bush by a stroke's nudges, the shadow is fainter and narrower.
        var (alpha, scale) = ContactShadow.Look(1.6f);
        Assert.True(alpha < 0.5f && scale < 0.8f);
    }

    // ----- the timeline -----

    [Fact]
    public void The_stage_timeline_to_the_tenth_of_a_second()
    {
        using var stage = new Stage();
        var host = stage.Host;
        double t0 = host.GameTime;                        // the timer's first-active frame
        var nokori = stage.Display.nokoriImage;
        var stop = stage.Display.btnStop;
        string Digit(int k) => nokori[k].GetComponent<Image>()!.Sprite!.Path;
        Assert.Equal("Images/num/num0", Digit(0));
        Assert.Equal("Images/num/num3", Digit(1));
        Assert.False(nokori[2].ActiveSelf);
        var seen = new List<(double t, string what)>();
        bool stopShown = false;
        float prevCd = float.MaxValue, prevSign = float.MaxValue;
        int lastNokori = 30;
        var cd = stage.Display.countdownImage.GetComponent<AnimationPlayer>()!;
        var sign = stage.Display.startendImage.GetComponent<AnimationPlayer>()!;
        host.RunUntil(() =>
        {
            double t = host.GameTime - t0;
            if (stop.ActiveSelf != stopShown) { stopShown = stop.ActiveSelf; seen.Add((t, stopShown ? "stop shown" : "stop hidden")); }
            // A state played anew starts again from its beginning.
            if (cd.CurrentState != null && cd.StateTime < prevCd) seen.Add((t, stage.Display.countdownImage.GetComponent<Image>()!.Sprite!.Path));
            prevCd = cd.CurrentState == null ? float.MaxValue : cd.StateTime;
            if (sign.CurrentState != null && sign.StateTime < prevSign) seen.Add((t, sign.CurrentState));
            prevSign = sign.CurrentState == null ? float.MaxValue : sign.StateTime;
            if (stage.Timer.Remaining != lastNokori) { lastNokori = stage.Timer.Remaining; if (lastNokori % 10 == 9 || lastNokori <= 3) seen.Add((t, "nokori " + lastNokori)); }
            return stage.Director.EndOfGame;
        }, 40);
        double At(string what) => seen.First(s => s.what == what).t;
        Assert.Equal(0.0, At("Images/num/num3"), 1);
        Assert.Equal(1.0, At("Images/num/num2"), 1);
        Assert.Equal(2.0, At("Images/num/num1"), 1);
        Assert.Equal(2.5, At("StartEnd@startEn"), 1);
        Assert.Equal(4.0, At("stop shown"), 1);
        Assert.Equal(4.1, At("nokori 29"), 1);
        Assert.Equal(14.1, At("nokori 19"), 1);
        Assert.Equal(30.1, At("nokori 3"), 1);
        Assert.Equal(30.1, At("stop hidden"), 1);
        Assert.Equal(32.6, At("StartEnd@endEn"), 1);
        var closing = seen.Where(x => x.what.StartsWith("Images/num/") && x.t > 30).ToList();
        Assert.Equal(new[] { "Images/num/num3", "Images/num/num2", "Images/num/num1" }, closing.Select(x => x.what));
        Assert.Equal(new[] { 30.1, 31.1, 32.1 }, closing.Select(x => Math.Round(x.t, 1)));
        Assert.Equal(33.1, At("nokori 0"), 1);
        Assert.False(stage.Display.scoreObjs.ActiveSelf);
        Assert.False(stage.Display.nokoriObjs.ActiveSelf);
        // Chimes: three of chime 2 and one chime 6 for the opening; one chime 1 at 32.9 s for the closing.
        var cd2 = stage.Plays(Chime2).Select(e => e.GameTime - t0).ToList();
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, cd2.Select(x => Math.Round(x, 1)));
        Assert.Equal(2.8, Math.Round(stage.Plays(Chime6).First().GameTime - t0, 1));
        Assert.Equal(32.9, Math.Round(Assert.Single(stage.Plays(Chime1)).GameTime - t0, 1));
        // The mailbox moments, in the trace.
        var events = stage.Trace.Where(l => l.Contains("\"stage.event\"")).ToList();
        Assert.Equal(3, events.Count);
        Assert.Contains("\"start\"", events[0]);
        Assert.Contains("\"endstart\"", events[1]);
        Assert.Contains("\"end\"", events[2]);
    }

    [Fact]
    public void On_a_Japanese_device_the_signs_are_the_Japanese_states()
    {
        using var stage = new Stage(language: "Japanese");
        stage.Host.RunSeconds(2.6);
        Assert.Equal("StartEnd@start", stage.Display.startendImage.GetComponent<AnimationPlayer>()!.CurrentState);
        Assert.Equal("Images/stage/sign_start", stage.Display.startendImage.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal("Images/stage/tokuten", stage.Display.imageTokuten.GetComponent<Image>()!.Sprite!.Path);
    }

    [Fact]
    public void After_the_end_a_press_starts_nothing_and_the_rows_stop()
    {
        using var stage = new Stage();
        stage.Host.RunUntil(() => stage.Director.EndOfGame, 40);
        int rows = stage.Director.Schedule.Count;
        int score = stage.Score;
        for (int i = 0; i < 3; i++)
        {
            stage.Target(i).moveTarget.Transform.LocalPosition = new Vector3(0, 0.9f, 0); // as if raised
        }
        stage.Host.Step();
        stage.Press(stage.PointOn(1));
        stage.Hold(30);
        stage.Release();
        stage.Host.RunSeconds(6);
        Assert.Equal(rows, stage.Director.Schedule.Count);
        Assert.Equal(score, stage.Score);
        Assert.Null(stage.Director.HeldTarget);
    }

    // ----- pause -----

    [Fact]
    public void Pausing_freezes_every_game_clock_and_resuming_goes_on_where_it_stood()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.RunSeconds(10);
        int remaining = stage.Timer.Remaining;
        host.Click("CanvasGame/Safe/Frame/StopButton");
        var butterfly = host.Get("Tyotyo0").Transform.Position;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Single(EngineObject.FindObjectsOfType<GameStopCanvasController>());
        // Pressing the pause button's place again does not make a second window.
        host.Click("CanvasGame/Safe/Frame/StopButton");
        host.Click("CanvasGame/Safe/Frame/StopButton");
        Assert.Single(EngineObject.FindObjectsOfType<GameStopCanvasController>());
        double game = host.GameTime;
        host.RunSeconds(10);
        Assert.Equal(game, host.GameTime);
        Assert.Equal(remaining, stage.Timer.Remaining);
        Assert.Equal(butterfly, host.Get("Tyotyo0").Transform.Position);
        // A press on the window over a raised slot starts no stroke.
        Assert.Null(stage.Director.HeldTarget);
        int buttons = host.Sounds.Count(s => s.Kind == "play" && s.Clip == "Sounds/SE/UI/pomu30");
        host.Click("GameStop Canvas/Safe/Frame/Window/Continue");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(buttons + 1, host.Sounds.Count(s => s.Kind == "play" && s.Clip == "Sounds/SE/UI/pomu30"));
        host.Step();
        Assert.Empty(EngineObject.FindObjectsOfType<GameStopCanvasController>());
        host.RunUntil(() => stage.Director.EndOfGame, 40);
        // About 33.1 s of game time after the start, 10 s of pause later in unscaled time.
        Assert.Equal(33.1 + 1 / 60.0, host.GameTime, 1);
        Assert.True(host.UnscaledTime > 43);
    }

    [Fact]
    public void Quitting_from_the_pause_window_goes_straight_to_the_title_screen_at_normal_speed()
    {
        using var stage = new Stage(language: "Japanese");
        var host = stage.Host;
        host.RunSeconds(6);
        host.Click("CanvasGame/Safe/Frame/StopButton");
        Assert.Equal("Images/stage/syuuryo", host.SpritePath("GameStop Canvas/Safe/Frame/Window/End"));
        Assert.Equal("Images/title/title", host.SpritePath("GameStop Canvas/Safe/Frame/Window/Title"));
        host.Click("GameStop Canvas/Safe/Frame/Window/End");
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        Assert.Single(EngineObject.FindObjectsOfType<GameDefines>());
        Assert.Empty(EngineObject.FindObjectsOfType<GameStopCanvasController>());
    }

    // ----- decorations -----

    [Fact]
    public void A_butterfly_drifts_along_its_own_axis_and_stands_still_at_time_scale_0()
    {
        using var stage = new Stage();
        var b = stage.Host.Get("Tyotyo0");
        var before = b.Transform.Position;
        stage.Host.Step();
        var step = b.Transform.Position - before;
        Assert.Equal(0.1f / 60f, step.Length(), 5);
        var axis = b.Transform.Right;
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(step), axis), 3);
        Time.TimeScale = 0;
        var held = b.Transform.Position;
        stage.Host.Step(10);
        Assert.Equal(held, b.Transform.Position);
        var other = stage.Host.Get("Tyotyo1");
        Time.TimeScale = 1;
        var o = other.Transform.Position;
        stage.Host.Step();
        Assert.True(other.Transform.Position.X < o.X);    // turned round: drifts the other way
    }

    [Fact]
    public void The_perfect_stroke_sparkle_removes_itself()
    {
        using var stage = new Stage();
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        stage.Host.RunUntil(() => stage.Host.Find("Sparkle") != null, 3);
        stage.Host.RunSeconds(0.85);
        Assert.Null(stage.Host.Find("Sparkle"));
    }

    // ----- a whole game -----

    [Fact]
    public void A_whole_game_with_a_brisk_rub_ends_with_a_score_and_the_result_screen_started()
    {
        using var stage = new Stage(seed: 3);
        var host = stage.Host;
        float unit = stage.PixelsPerUnit;
        int strokes = 0;
        while (!stage.Director.EndOfGame && host.GameTime < 40)
        {
            int slot = -1;
            host.RunUntil(() =>
            {
                for (int i = 0; i < 3; i++)
                    if (stage.Target(i).IsTouchable && stage.Target(i).pomuImage.ActiveSelf && stage.Target(i).Kind == TARGET_KIND.POMU) { slot = i; return true; }
                return stage.Director.EndOfGame;
            }, 40);
            if (slot < 0) break;
            var c = stage.PointOn(slot);
            stage.Press(c);
            // A brisk rub: 0.9 units each way every 6 frames, 9 units a second, following the chick upward.
            for (int f = 0; f < 150 && stage.Director.HeldTarget != null; f++)
            {
                var centre = stage.PointOn(slot);
                float phase = (f % 12) < 6 ? (f % 6) / 6f : 1 - (f % 6) / 6f;
                stage.Move(new Vector2(c.X - 0.45f * unit + phase * 0.9f * unit, centre.Y));
            }
            stage.Release();
            strokes++;
        }
        Assert.True(strokes >= 3);
        Assert.True(stage.Score > 10000, "score " + stage.Score);
        Assert.Contains(stage.Trace, l => l.Contains("\"stage.score\"") && l.Contains("\"score\":9999"));
        Assert.Contains(stage.Trace, l => l.Contains("\"stage.score\"") && l.Contains("\"score\":1000"));
    }
}
