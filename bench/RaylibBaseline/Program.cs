using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The demonstration scene of `pomunade --scene demo`, drawn by raylib alone, with no engine in between: the same
// window, the same pictures at the same places, the same texts in the same font, the same music stream.
// Options: --seconds S (quit after S seconds), --uncapped (no frame cap, no vsync), --bench-report (print the
// first-frame time and the CPU time per frame, in the same form as the game), --stage TRACE (instead of the
// demonstration, the stage during play as the game draws it for the scripted game of TRACE: see StageBaseline),
// --screenshot T FILE (a PNG of the stage at T s), --bare (the window and one cleared frame only, shown 0.3 s: what
// any raylib program pays before its first frame; bench/first-frame-floor.sh).

double seconds = 3;
bool uncapped = false, report = false, bare = false;
string? stageTrace = null, shotFile = null;
double shotAt = -1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--uncapped": uncapped = true; break;
        case "--bare": bare = true; break;
        case "--bench-report": report = true; break;
        case "--stage": stageTrace = args[++i]; break;
        case "--screenshot": shotAt = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); shotFile = args[++i]; break;
        default: Console.Error.WriteLine($"raylib-baseline: unknown option {args[i]}"); return 2;
    }
}
long start = Stopwatch.GetTimestamp();
var res = Path.Combine(AppContext.BaseDirectory, "resources");

SetTraceLogLevel(TraceLogLevel.None);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
if (!uncapped) flags |= ConfigFlags.VSyncHint;
SetConfigFlags(flags);
InitWindow(1136, 640, "Pomu Nade");
if (!IsWindowReady()) { Console.Error.WriteLine("raylib-baseline: no window"); return 1; }
if (bare)
{
    BeginDrawing();
    ClearBackground(new Color(150, 210, 250, 255));
    EndDrawing();
    if (report) Console.WriteLine($"bench first-frame-unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} since-main-ms={Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0}");
    WaitTime(0.3); // long enough for a watcher of the screen to see the frame
    CloseWindow();
    return 0;
}
SetExitKey(KeyboardKey.Null);
SetTargetFPS(uncapped ? 0 : 60);
var icon = LoadImage(Path.Combine(res, "Images", "icon.png"));
SetWindowIcon(icon);
UnloadImage(icon);
SetAudioStreamBufferSizeDefault(4096);
InitAudioDevice();
Music music = default;
bool audio = IsAudioDeviceReady();
if (audio)
{
    music = LoadMusicStream(Path.Combine(res, "Sounds", "BGM", "pomunade.wav"));
    SetMusicVolume(music, 0.6f);
    PlayMusicStream(music);
}

Texture2D Tex(string path)
{
    var t = LoadTexture(Path.Combine(res, path + ".png"));
    GenTextureMipmaps(ref t);
    SetTextureFilter(t, TextureFilter.Trilinear);
    SetTextureWrap(t, TextureWrap.Clamp);
    return t;
}
var bg = Tex("Images/bg/title");
Texture2D[] chicks = [Tex("Images/pomu/pomu1-1"), Tex("Images/pomu/pomu2-1"), Tex("Images/pomu/pomu2-2")];
var button = Tex("Images/ui/button_blank");
var font = LoadFont(Path.Combine(res, "Fonts", "pomu.fnt"));
GenTextureMipmaps(ref font.Texture);
SetTextureFilter(font.Texture, TextureFilter.Trilinear);

var stage = stageTrace != null ? new RaylibBaseline.StageBaseline(stageTrace, Tex, font) : null;

Color bar = new(40, 24, 64, 255), sky = new(150, 210, 250, 255), red = new(230, 60, 60, 255), green = new(40, 160, 90, 255);
Color outline = new(90, 60, 40, 255), label = new(80, 50, 30, 255);
const float Aspect = 1136f / 640f;
double time = 0;
long frames = 0;
TimeSpan cpuWarm = default;
var proc = Process.GetCurrentProcess();

void Text(string s, float size, Vector2 centre, Color color, Color? around)
{
    var lines = s.Split('\n');
    float lineH = size;
    float top = centre.Y - lines.Length * lineH / 2;
    for (int i = 0; i < lines.Length; i++)
    {
        var m = MeasureTextEx(font, lines[i], size, 0);
        var p = new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(top + i * lineH));
        if (around is Color o)
        {
            float d = MathF.Max(1, size / 24);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) DrawTextEx(font, lines[i], p + new Vector2(dx * d, dy * d), size, 0, o);
        }
        DrawTextEx(font, lines[i], p, size, 0, color);
    }
}

while (!WindowShouldClose())
{
    float dt = frames == 0 ? 0 : MathF.Min(GetFrameTime(), 0.1f);
    time += dt;
    if (audio) UpdateMusicStream(music);
    int w = GetScreenWidth(), h = GetScreenHeight();
    float screen = (float)w / h;
    float vw = screen > Aspect ? h * Aspect : w, vh = screen > Aspect ? h : w / Aspect;
    float vx = (w - vw) / 2, vy = (h - vh) / 2, ppu = vh / 6.4f;
    Vector2 World(float x, float y) => new(vx + vw / 2 + x * ppu, vy + vh / 2 - y * ppu);

    BeginDrawing();
    if (stage != null)
    {
        stage.Draw(time);
        if (shotFile != null && time >= shotAt) { TakeScreenshot(shotFile); shotFile = null; }
        EndDrawing();
        frames++;
        if (frames == 1 && report)
            Console.WriteLine($"bench first-frame-unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} since-main-ms={Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0}");
        if (frames == 60) { proc.Refresh(); cpuWarm = proc.TotalProcessorTime; }
        if (time >= seconds) break;
        continue;
    }
    ClearBackground(bar);
    BeginScissorMode((int)vx, (int)vy, (int)vw, (int)vh);
    ClearBackground(sky); // a clear honours the scissor box: the view only
    var b = World(-2.84f, 0);
    DrawTexturePro(bg, new Rectangle(0, 0, bg.Width, bg.Height), new Rectangle(b.X, b.Y, bg.Width * 0.5f * ppu / 100, bg.Height * ppu / 100),
        new Vector2(bg.Width * 0.25f * ppu / 100, bg.Height * 0.5f * ppu / 100), 0, Color.White);
    for (int i = 0; i < 3; i++)
    {
        var c = World(-3.5f + i * 1.6f, -1.6f);
        float size = 200 * 0.8f * ppu / 100;
        DrawTexturePro(chicks[i], new Rectangle(0, 0, i == 2 ? -200 : 200, 200), new Rectangle(c.X, c.Y, size, size), new Vector2(size / 2, size / 2), -(i - 1) * 12f, Color.White);
    }
    // Ping-pong: 3 units right in 1.5 s and back.
    double leg = time / 1.5;
    double frac = leg - Math.Floor(leg);
    float along = (float)(((long)Math.Floor(leg) % 2 == 0) ? frac : 1 - frac) * 3;
    var mv = World(0.8f + along, 1.3f);
    float ms = 200 * ppu / 100;
    DrawTexturePro(chicks[0], new Rectangle(0, 0, 200, 200), new Rectangle(mv.X, mv.Y, ms, ms), new Vector2(ms / 2, ms / 2), 0, Color.White);
    EndScissorMode();

    float s = h / 640f;
    DrawRectangle(0, 0, (int)(120 * s), (int)(80 * s), red);
    DrawRectangle(w - (int)(120 * s), h - (int)(80 * s), (int)(120 * s), (int)(80 * s), green);
    Text("ぽむをなでてね\nPet the Pomu!", 44 * s, new Vector2(w / 2f, (24 + 65) * s), Color.White, outline);
    var br = new Rectangle(w / 2f - 170 * s, h - (40 + 84) * s, 340 * s, 84 * s);
    DrawTexturePro(button, new Rectangle(0, 0, button.Width, button.Height), br, Vector2.Zero, 0, Color.White);
    Text("おとをならす / Chime", 30 * s, new Vector2(w / 2f, br.Y + br.Height / 2), label, null);
    EndDrawing();
    frames++;

    if (frames == 1 && report)
        Console.WriteLine($"bench first-frame-unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} since-main-ms={Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0}");
    if (frames == 60) { proc.Refresh(); cpuWarm = proc.TotalProcessorTime; }
    if (time >= seconds) break;
}
if (report && frames > 60)
{
    proc.Refresh();
    Console.WriteLine($"bench frames={frames} cpu-ms-per-frame={(proc.TotalProcessorTime - cpuWarm).TotalMilliseconds / (frames - 60):0.0000}");
}
if (audio) { UnloadMusicStream(music); CloseAudioDevice(); }
CloseWindow();
return 0;
