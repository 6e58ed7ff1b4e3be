using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>A stage run on the headless host, played through the scripted mouse.</summary>
internal sealed class Stage : IDisposable
{
    public HeadlessHost Host { get; }

    public Stage(int seed = 7, string language = "English", float frameTime = 1f / 60f)
    {
        Host = GameHost.Create(new HeadlessOptions { Seed = seed, Language = language, FrameTime = frameTime });
        Host.LoadScene(SceneNames.Stage);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    public PomuController Director => Host.Get("GameController").GetComponent<PomuController>()!;
    public StageGameController Timer => Host.Get("GameController").GetComponent<StageGameController>()!;
    public GameCanvasController Display => Host.Get(ObjectNames.CanvasGame).GetComponent<GameCanvasController>()!;
    public PomuNadeController Target(int slot) => Host.Get("Slot" + slot).GetComponent<PomuNadeController>()!;
    public int Score => Display.tokuten;

    /// <summary>The screen point of the moving part's centre of a slot, offset by world units.</summary>
    public Vector2 PointOn(int slot, float dx = 0, float dy = 0) =>
        Host.ScreenPointOf(Target(slot).moveTarget.Transform.Position + new Vector3(dx, dy, 0));

    /// <summary>Pixels per world unit of the stage camera.</summary>
    public float PixelsPerUnit => 1f / Camera.Main!.UnitsPerPixel;

    /// <summary>Runs until some slot holds a raised chick (or balloon, when asked); that slot.</summary>
    public int WaitRaised(TARGET_KIND kind = TARGET_KIND.POMU, double maxSeconds = 40, float aboveY = 0.8f)
    {
        int found = -1;
        Assert.True(Host.RunUntil(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var t = Target(i);
                if (t.Kind == kind && t.moveTarget.Transform.LocalPosition.Y > aboveY && t.pomuImage.ActiveSelf == (kind == TARGET_KIND.POMU)
                    && !t.IsStroked) { found = i; return true; }
            }
            return false;
        }, maxSeconds), "no raised " + kind);
        return found;
    }

    public void Press(Vector2 p) { Host.Mouse.Press(p.X, p.Y); Host.Step(); }
    public void Move(Vector2 p) { Host.Mouse.Move(p.X, p.Y); Host.Step(); }
    public void Release() { Host.Mouse.Release(); Host.Step(); }

    /// <summary>Holds the pointer where it is for a number of frames.</summary>
    public void Hold(int frames) => Host.Step(frames);

    /// <summary>Runs until a scoring moment has added to the score; the points it added.</summary>
    public int NextAward(int maxFrames = 40)
    {
        int before = Score;
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Step();
            if (Score != before) return Score - before;
        }
        return 0;
    }

    public List<string> Trace => Host.TraceSink.Lines;

    public IEnumerable<AudioEvent> Plays(string clip) => Host.Sounds.Where(s => s.Kind == "play" && s.Clip == clip);

    /// <summary>Objects on the stage canvas's frame made from a template (floating texts and speech images).</summary>
    public List<GameObject> CanvasChildren(string name) =>
        Frame.Children.Select(c => c.GameObject).Where(g => g.Name == name && g.IsAlive).ToList();

    /// <summary>The stage canvas's fitted 1136 × 640 frame.</summary>
    public Transform Frame => Host.Get("CanvasGame/Safe/Frame").Transform;

    /// <summary>The screen point of the middle of the drawn chick (or balloon) of a slot.</summary>
    public Vector2 DrawnCentre(int slot) => PointOn(slot, 0, StageScene.PictureLift);
}
