using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RaylibBaseline;

/// <summary>
/// The game's stage during play (`pomunade --scene stage --seed 1 --input bench/scripts/rub-seed1.jsonl`), drawn by
/// raylib alone: the same pictures at the same sizes and about the same places, and the same floating score texts
/// (same strings, sizes and outline), timed from the game's own trace of the same scripted game (its presses and
/// releases, its "start" moment and its scoring moments with their ranks). Per frame, like the game:
/// <code>
/// world (scissored to the view)  background 1136 × 640, one chick 200 × 200 in the slot of the current row (raised
///                                during a stroke, resting behind the foreground otherwise), the chick's speech
///                                picture 250 × 150 while it is stroked, foreground 1136 × 220, 2 flapping butterflies
/// canvas (scissored again)       score plate 440 × 80, its label 150 × 49, one 36 × 48 digit per place of the score;
///                                time plate 270 × 80, its label 134 × 50, one 41 × 54 digit per place of the seconds
///                                left; the pause button 170 × 76; "+N" for 2 s after each scoring moment (32 px × the
///                                rank's scale, a brown outline drawn 8 times around it), rising to the top with an
///                                exponential ease-out
/// </code>
/// Not drawn: the balloons of the rows that show one (130 × 200, a third of the frames of seed 1), which the trace
/// does not tell.
/// </summary>
internal sealed class StageBaseline
{
    private readonly record struct Stroke(double Down, double Up, float X);
    private readonly record struct Award(double T, string Text, float Scale, float X, float Y, int Total);

    private readonly List<Stroke> strokes = new();
    private readonly List<Award> awards = new();
    private readonly double start;
    private readonly Texture2D bg, fg, chick, scorePlate, timePlate, scoreLabel, timeLabel, stop;
    private readonly Texture2D[] wings, speech, digits;
    private readonly Font font;
    private static readonly Color Orange = new(0xFF, 0x8A, 0x3D, 255), Blue = new(0, 0, 255, 255), Outline = new(0x5C, 0x3B, 0x2E, 255);

    public StageBaseline(string trace, Func<string, Texture2D> tex, Font font)
    {
        this.font = font;
        double down = -1;
        float downX = 0;
        int k = 0;
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            double t = e.GetProperty("t").GetDouble();
            switch (e.GetProperty("event").GetString())
            {
                case "input" when e.GetProperty("type").GetString() == "down":
                    down = t; downX = (float)e.GetProperty("x").GetDouble(); break;
                case "input" when e.GetProperty("type").GetString() == "up" && down >= 0:
                    strokes.Add(new Stroke(down, t, downX)); down = -1; break;
                case "stage.event" when e.GetProperty("name").GetString() == "start":
                    start = t; break;
                case "stage.score":
                    int rank = e.GetProperty("rank").GetInt32();
                    float scale = rank switch { 2 => 1.5f, 3 => 1.8f, 4 => 2.2f, 5 => 3.0f, 6 => 1.5f, 7 => 1.3f, 10 => 2.0f, _ => 1.0f };
                    // The game scatters the text ±90 px sideways and −40 to +30 px up and down around the chick.
                    float dx = ((k * 37) % 19 - 9) * 10f, dy = ((k * 11) % 8 - 4) * 10f;
                    k++;
                    awards.Add(new Award(t, "+" + e.GetProperty("score").GetInt32().ToString(CultureInfo.InvariantCulture), rank == 10 ? -scale : scale,
                        down >= 0 ? downX + dx : 568 + dx, 425 + dy, e.GetProperty("tokuten").GetInt32()));
                    break;
            }
        }
        if (strokes.Count == 0) throw new InvalidDataException($"{trace}: no stroke (down and up) in the trace");
        bg = tex("Images/bg/stage");
        fg = tex("Images/stage/foreground");
        chick = tex("Images/pomu/pomu1-1");
        scorePlate = tex("Images/stage/score_plate");
        timePlate = tex("Images/stage/time_plate");
        scoreLabel = tex("Images/stage/en/tokuten");
        timeLabel = tex("Images/stage/en/nokori");
        stop = tex("Images/stage/en/stop");
        wings = [tex("Images/stage/tyotyo1"), tex("Images/stage/tyotyo2")];
        speech = [tex("Images/serifu/en/s-nade1"), tex("Images/serifu/en/s-nade2"), tex("Images/serifu/en/s-nade3"), tex("Images/serifu/en/s-nade4")];
        digits = Enumerable.Range(0, 10).Select(d => tex("Images/num/num" + d)).ToArray();
    }

    private static void Picture(Texture2D t, float cx, float cy, float rotation = 0, bool flip = false)
    {
        DrawTexturePro(t, new Rectangle(0, 0, flip ? -t.Width : t.Width, flip ? -t.Height : t.Height), new Rectangle(cx, cy, t.Width, t.Height),
            new Vector2(t.Width / 2f, t.Height / 2f), rotation, Color.White);
    }

    private static void Image(Texture2D t, float x, float y, float w, float h) =>
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);

    private static float EaseOut(double f) => f >= 1 ? 1 : (float)(1 - Math.Pow(2, -10 * f));

    /// <summary>Draws the frame at <paramref name="time"/> s into the 1136 × 640 window.</summary>
    public void Draw(double time)
    {
        // The row: the stroke under way or the next one once its chick has come to its slot (2.2 s before the
        // press), else the last one.
        int row = 0;
        while (row + 1 < strokes.Count && time > strokes[row + 1].Down - 2.2) row++;
        var s = strokes[row];
        float y = 530;
        if (time >= s.Down - 0.45 && time < s.Down) y = 530 - 206 * EaseOut((time - (s.Down - 0.45)) / 0.4);
        else if (time >= s.Down && time < s.Up) y = 324 - 80 * (float)(time - s.Down);
        else if (time >= s.Up && time < s.Up + 0.45) y = 244 + 286 * EaseOut((time - s.Up) / 0.4);

        ClearBackground(Outline);
        BeginScissorMode(0, 0, 1136, 640);
        ClearBackground(new Color(0xA8, 0xDC, 0xF5, 255));
        Picture(bg, 568, 320);
        Picture(chick, s.X, y);
        Picture(fg, 568, 530);
        int flap = (int)(time / 0.2) % 2;
        Picture(wings[flap], 68 + 10f * (float)time, 160 - 0.7f * (float)time, -4);
        Picture(wings[flap], 1068 - 8f * (float)time, 230 - 0.56f * (float)time, -176, flip: true);
        if (time >= s.Down && time < s.Up) Picture(speech[(int)((time - s.Down) / 0.25) % 4], s.X + 60, y - 150);
        EndScissorMode();

        BeginScissorMode(0, 0, 1136, 640);
        int total = 0;
        foreach (var a in awards) if (a.T <= time) total = a.Total;
        Image(scorePlate, 16, 12, 440, 80);
        Image(scoreLabel, 26, 27.5f, 150, 49);
        int n = total;
        for (int place = 0; place == 0 || (n > 0 && place < 8); place++, n /= 10) Image(digits[n % 10], 408 - 31 * place, 28, 36, 48);
        Image(timePlate, 850, 12, 270, 80);
        Image(timeLabel, 860, 27, 134, 50);
        n = Math.Clamp((int)Math.Floor(start + 30 - time), 0, 30);
        for (int place = 0; place == 0 || (n > 0 && place < 3); place++, n /= 10) Image(digits[n % 10], 1065 - 37 * place, 25, 41, 54);
        if (time >= start) Image(stop, 942, 100, 170, 76);
        foreach (var a in awards)
        {
            if (time < a.T || time >= a.T + 2) continue;
            float px = 32 * MathF.Abs(a.Scale);
            float cy = a.Y + (105 - a.Y) * EaseOut((time - a.T - 0.1) / 2);
            if (time < a.T + 0.1) cy = a.Y;
            var m = MeasureTextEx(font, a.Text, px, 0);
            var p = new Vector2(MathF.Round(a.X - m.X / 2), MathF.Round(cy - px / 2));
            float d = MathF.Max(1, px / 24);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) DrawTextEx(font, a.Text, p + new Vector2(dx * d, dy * d), px, 0, Outline);
            DrawTextEx(font, a.Text, p, px, 0, a.Scale < 0 ? Blue : Orange);
        }
        EndScissorMode();
    }
}
