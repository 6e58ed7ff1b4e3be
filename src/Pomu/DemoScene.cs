using System.Numerics;
using Pomu.Platform;

namespace Pomu;

/// <summary>
/// A small scene built from engine parts, to see the desktop host at work before the game's scenes exist and to
/// measure it: a bar-coloured background camera, a main camera letterboxed to the 1136 × 640 shape, a background
/// picture and chicks, a chick moving back and forth, a button that plays a chime, a text in both languages, and two
/// plain markers (top-left and bottom-right of the screen) whose colours a test can check; F1, F2 and P show the
/// game service's views and share a result.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Bars outside the letterboxed view.</summary>
    public static readonly Color BarColor = Color.FromBytes(40, 24, 64);
    /// <summary>The main camera's clear colour.</summary>
    public static readonly Color SkyColor = Color.FromBytes(150, 210, 250);
    /// <summary>The marker in the top-left corner of the screen canvas.</summary>
    public static readonly Color TopLeftColor = Color.FromBytes(230, 60, 60);
    /// <summary>The marker in the bottom-right corner of the screen canvas.</summary>
    public static readonly Color BottomRightColor = Color.FromBytes(40, 160, 90);
    /// <summary>Size of each marker in reference units (1136 × 640, matching the height).</summary>
    public static readonly Vector2 MarkerSize = new(120, 80);

    private const string BackgroundPicture = "Images/bg/title", ButtonPicture = "Images/ui/button_blank";
    private static readonly string[] ChickPictures = ["Images/pomu/pomu1-1", "Images/pomu/pomu2-1", "Images/pomu/pomu2-2"];

    /// <summary>Every picture the scene shows, from its first frame.</summary>
    public static IReadOnlyList<string> Pictures => [BackgroundPicture, .. ChickPictures, ButtonPicture];

    public static void Register(Runtime rt) => rt.RegisterScene(Name, Build);

    private static void Build()
    {
        var backdrop = new GameObject("Bars Camera");
        var bars = backdrop.AddComponent<Camera>();
        bars.Depth = -1;
        bars.ClearFlags = CameraClearFlags.SolidColor;
        bars.BackgroundColor = BarColor;
        bars.CullingMask = 0;

        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 0, -10);
        var cam = main.AddComponent<Camera>();
        cam.OrthographicSize = 3.2f;
        cam.BackgroundColor = SkyColor;
        main.AddComponent<Letterbox>();

        // The background covers the left half only, so the sky colour stays visible on the right.
        var bgSprite = Resources.Load<Sprite>(BackgroundPicture);
        if (bgSprite != null)
        {
            var bg = new GameObject("Background");
            bg.Transform.Position = new Vector3(-2.84f, 0, 0);
            bg.Transform.LocalScale = new Vector3(0.5f, 1, 1);
            var sr = bg.AddComponent<SpriteRenderer>();
            sr.Sprite = bgSprite;
            sr.SortingOrder = -10;
        }

        for (int i = 0; i < ChickPictures.Length; i++)
        {
            var sprite = Resources.Load<Sprite>(ChickPictures[i]);
            var go = new GameObject("Pomu " + i);
            go.Transform.Position = new Vector3(-3.5f + i * 1.6f, -1.6f, 0);
            go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            go.Transform.LocalRotation = (i - 1) * 12f;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.FlipX = i == 2;
            sr.SortingOrder = i;
        }

        var mover = new GameObject("Moving Pomu");
        mover.Transform.Position = new Vector3(0.8f, 1.3f, 0);
        var msr = mover.AddComponent<SpriteRenderer>();
        msr.Sprite = Resources.Load<Sprite>(ChickPictures[0]);
        msr.SortingOrder = 5;
        mover.AddComponent<PingPong>();

        var chime = new GameObject("Chime");
        var source = chime.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Sounds/SE/chime1");
        source.OutputAudioMixerGroup = AudioMixer.Current.Effects;

        var music = new GameObject("Music");
        var bgm = music.AddComponent<AudioSource>();
        bgm.Clip = Resources.Load<AudioClip>("Sounds/BGM/pomunade");
        bgm.Loop = true;
        bgm.Volume = 0.6f;
        bgm.PlayOnAwake = true;
        bgm.OutputAudioMixerGroup = AudioMixer.Current.Music;

        new GameObject("Service Keys").AddComponent<ServiceKeys>();

        // Screen canvas.
        var root = UiBuilder.Canvas("Canvas").Transform;
        UiBuilder.Panel(root, "Marker TopLeft", Anchor.TopLeft, Vector2.Zero, MarkerSize, TopLeftColor);
        UiBuilder.Panel(root, "Marker BottomRight", Anchor.BottomRight, Vector2.Zero, MarkerSize, BottomRightColor);
        UiBuilder.Text(root, "Title", Anchor.Top, new Vector2(0, -24), new Vector2(700, 130), "ぽむをなでてね\nPet the Pomu!",
            44, Color.White, outline: Color.FromBytes(90, 60, 40));
        var button = UiBuilder.Button(root, "Chime Button", Anchor.Bottom, new Vector2(0, 40),
            Resources.Load<Sprite>(ButtonPicture), () => source.Play(), new Vector2(372, 80));
        UiBuilder.Text(button.Transform, "Label", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "おとをならす / Chime", 30,
            Color.FromBytes(80, 50, 30));
    }

    /// <summary>Keeps the camera's viewport at the 1136 × 640 shape, centred, with bars on the long sides.</summary>
    public sealed class Letterbox : Component
    {
        public float Aspect = 1136f / 640f;
        protected override void Awake() => Fit();
        protected override void Update() => Fit();

        private void Fit()
        {
            var cam = GetComponent<Camera>();
            if (cam == null) return;
            float w = Screen.Width, h = Screen.Height;
            if (w <= 0 || h <= 0) return;
            float screen = w / h;
            cam.Rect = screen > Aspect
                ? new Rect((1 - Aspect / screen) / 2, 0, Aspect / screen, 1)
                : new Rect(0, (1 - screen / Aspect) / 2, 1, screen / Aspect);
        }
    }

    /// <summary>
    /// F1 shows the game service's leaderboard, F2 its achievements, P shares a result (text, address, picture), R lays
    /// an opaque white veil over the screen, as a fade's at its end.
    /// </summary>
    public sealed class ServiceKeys : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.R)) (GetComponent<ScreenOverlay>() ?? AddComponent<ScreenOverlay>()).Color = Color.White;
            if (Input.GetKeyDown(Key.F1)) GameService.Current.ShowLeaderboard("demo");
            if (Input.GetKeyDown(Key.F2)) GameService.Current.ShowAchievements();
            if (Input.GetKeyDown(Key.P))
                ShareSheet.Share(System.IO.Path.Combine(Device.DataPath, "share.png"), "Pomu Nade demo", "https://example.org/pomunade");
        }
    }

    /// <summary>Moves its object 3 units right and back again, for ever.</summary>
    public sealed class PingPong : Component
    {
        protected override void Start() =>
            Tweens.MoveBy(GameObject, new Vector3(3, 0, 0), 1.5f, new TweenOptions { Ease = Ease.Linear, Loop = LoopKind.PingPong });
    }
}
