using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The scene "stage": the petting stage and the result canvas.
/// </summary>
/// <remarks>
/// <para>
/// The world: <b>0.01 world units per reference pixel</b> (100 px a unit, the pictures' own scale); the stage camera
/// "Main Camera" has orthographic size 3.2, so at 1136 × 640 it shows 11.36 × 6.4 units, origin at the screen centre.
/// The chick is 2 × 2 units (200 px), drawn <see cref="PictureLift"/> (0.6) above its moving part's origin: the slide-off
/// box of ±1.5 × ±1.0 stands around the origin, so a finger pressed on the middle of the drawn chick has 1.6 units of
/// room below it, and keeps its stroke through the eight 0.2-unit nudges that a 2 s stroke can hold. Slots stand at
/// x −3.2, 0, 3.2 (screen x 248, 568, 888), y −1.6; each moving part
/// rests at local y −1.1 (chick drawn centred at world −2.1, its tuft below the bush crowns at about −1.1) and pops up
/// to local y 0.9 (drawn centre −0.1, the whole chick above the bushes); above local y 0.4 it can be touched, with
/// three quarters of it showing. The distance bands of 0.8 to 4.5 units a 0.2–0.4 s moment are 80 to 450 px: a slow
/// rub of about 300 px a second across a chick scores 10–100, a brisk rub back and forth over its width at about
/// 1000 px a second reaches 9999.
/// </para>
/// <code>
/// world objects          position        size / sorting
/// Background             0, 0            11.36 × 6.4, -100
/// Slot0..2 (collider)    ±3.2|0, −1.6    box 2.2 × 2.8 centred 1.1 above the slot (the raised chick as drawn)
///   Shadow               local 0, 0.21   2 × 0.5 on the bush crown, 21 (ContactShadow)
///   Move (moving part)   local 0, −1.1
///     Pomu, Fuusen       local 0, 0.6    2 × 2 and 1.3 × 2, 10
///     Serifu             beside the head 2.5 × 1.5, 30 (SpeechPlacement: right of it, left of it in slot 2)
/// Foreground             0, −2.1         11.36 × 2.2, 20 (its top at −1.0)
/// Tyotyo0, Tyotyo1       −5, 1.6; 5, 0.9 0.96 × 0.8, 25
///
/// canvas "CanvasGame" (elements on its fitted 1136 × 640 "Frame")
///                        anchor    position      size
/// Score (plate)          TopLeft   16, −12       440 × 80: label 150 × 49, 8 digits 36 × 48 every 31 px
/// Nokori (plate)         TopRight  −16, −12      270 × 80: label 134 × 50, 3 digits 41 × 54 every 37 px
/// StopButton             TopRight  −24, −100     170 × 76
/// Countdown              Center    0, 40         96 × 128 (the digit at twice its size)
/// StartEnd               Center    0, 40         560 × 180
/// </code>
/// </remarks>
public static class StageScene
{
    public const string Name = SceneNames.Stage;
    public static readonly float[] SlotX = [-3.2f, 0f, 3.2f];
    public const float SlotY = -1.6f;
    public const float RestY = -1.1f;
    /// <summary>How far above its moving part's origin the target is drawn (world units).</summary>
    public const float PictureLift = 0.6f;
    /// <summary>The world height of the bush crowns in front of the slots, where the chick's contact shadow lies.</summary>
    public const float CrownY = -1.14f;
    public static readonly Color Sky = Color.FromBytes(0xA8, 0xDC, 0xF5);
    /// <summary>
    /// The stage's bars: its sky above the picture (the background's top colour), its grass below (the foreground's
    /// bottom colour), and beside it the scenery going on (<c>Images/bg/stage_left</c>, <c>stage_right</c>).
    /// </summary>
    public static readonly BarLook Bars = new(Color.FromBytes(0x9F, 0xD8, 0xF6), Color.FromBytes(0x5F, 0xB8, 0x5A),
        Color.FromBytes(0x9F, 0xD8, 0xF6), null, null, "Images/bg/stage_left", "Images/bg/stage_right", new(568, 640));
    /// <summary>
    /// Each slot's balloon: the pink picture as drawn, shifted a little towards lavender or peach (a light tint, so the
    /// product stays bright; a pastel tint over the pink picture made a muddy red).
    /// </summary>
    private static readonly Color[] BalloonTints =
        [Color.White, Color.FromBytes(0xE8, 0xE0, 0xFF), Color.FromBytes(0xFF, 0xEE, 0xCC)];

    /// <summary>
    /// The world, the stage's canvas, the result canvas, then the controller that joins them; while a recorded game
    /// plays back, its badge (<see cref="ReplayCanvas"/>).
    /// </summary>
    public static void Build()
    {
        Replays.StageStarting();
        var slots = BuildWorld();
        var stageCanvas = BuildStageCanvas();
        var endCanvas = ResultCanvas.Build();
        BuildController(slots, stageCanvas, endCanvas);
        if (Replays.IsWatching) ReplayCanvas.Build();
    }

    /// <summary>The camera, the background, the three slots, the foreground and the butterflies; gives the slots.</summary>
    private static GameObject[] BuildWorld()
    {
        if (GameDefines.instance == null)
        {
            // A run that starts on the stage: the registry and the long-lived objects, as the first scene makes them.
            var defines = new GameObject("GameDefines").AddComponent<GameDefines>();
            defines.LoadList_Preload = PreloadList.Templates();
        }

        ScreenParts.MainCamera(Sky, Bars);

        Sprite("Background", "Images/bg/stage", Vector3.Zero, -100);

        var slots = new GameObject[3];
        for (int i = 0; i < 3; i++) slots[i] = BuildSlot(i);

        Sprite("Foreground", "Images/stage/foreground", new Vector3(0, -3.2f + 1.1f, 0), 20);
        Butterfly("Tyotyo0", new Vector3(-5f, 1.6f, 0), 0.1f, 4f, false);
        Butterfly("Tyotyo1", new Vector3(5f, 0.9f, 0), 0.08f, 176f, true);
        return slots;
    }

    /// <summary>The game's controller: the petting, the clock and the canvases, the pause on focus loss, the cursor.</summary>
    private static void BuildController(GameObject[] slots, Canvas stageCanvas, Canvas endCanvas)
    {
        var controller = new GameObject("GameController");
        controller.AddComponent<PomuController>().nadeObj = slots;
        var timer = controller.AddComponent<StageGameController>();
        timer.mainCanvas = stageCanvas;
        timer.endCanvas = endCanvas;
        timer.scoreObj = stageCanvas.GetComponent<GameCanvasController>()!.scoreObjs;
        controller.AddComponent<FocusPause>().display = stageCanvas.GetComponent<GameCanvasController>();
        controller.AddComponent<TouchCursor>().director = controller.GetComponent<PomuController>();
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 position, int order, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>(path);
        sr.SortingOrder = order;
        return sr;
    }

    private static GameObject BuildSlot(int i)
    {
        var slot = new GameObject("Slot" + i);
        slot.Transform.LocalPosition = new Vector3(SlotX[i], SlotY, 0);
        var box = slot.AddComponent<BoxCollider2D>();
        // The raised chick as drawn (world −1.1 to 0.9) and the bush crown below it, down into the top of a resting
        // moving part's slide-off box (−1.7): a press on the drawn chick lands, and one on the bush holds the slot.
        box.Size = new Vector2(2.2f, 2.8f);
        box.Offset = new Vector2(0, 0.5f + PictureLift);
        var target = slot.AddComponent<PomuNadeController>();
        target.slot = i;

        var move = new GameObject("Move");
        move.Transform.SetParent(slot.Transform, false);
        move.Transform.LocalPosition = new Vector3(0, RestY, 0);
        target.moveTarget = move;

        var lift = new Vector3(0, PictureLift, 0);
        var pomu = Sprite("Pomu", PomuNadeController.NormalFace, lift, 10 + i, move.Transform);
        var squash = pomu.GameObject.AddComponent<AnimationPlayer>();
        squash.Add(new AnimClip(PomuNadeController.SquashState, 0.18f)
            .Curve("", AnimProperty.ScaleX, (0f, 1f), (0.06f, 1.12f), (0.18f, 1f))
            .Curve("", AnimProperty.ScaleY, (0f, 1f), (0.06f, 0.86f), (0.18f, 1f)));
        target.pomuImage = pomu.GameObject;

        // The balloon: the target's sprite display keeps the tint the petting target sets (white, alpha 1 or 0) and is
        // not drawn itself; its child draws the picture in the slot's tint at that alpha, with a gentle bob.
        var balloon = Sprite("Fuusen", "Images/stage/fuusen", lift, 10 + i, move.Transform);
        balloon.Enabled = false;
        balloon.GameObject.SetActive(false);
        var body = Sprite("Body", "Images/stage/fuusen", Vector3.Zero, 10 + i, balloon.Transform);
        body.GameObject.AddComponent<BalloonLook>().Tint = BalloonTints[i];
        target.otherImage = balloon.GameObject;

        var speech = Sprite("Serifu", "", Vector3.Zero, 30, move.Transform);
        speech.GameObject.AddComponent<SpeechPlacement>().Left = SpeechPlacement.StandsLeft(SlotX[i]);
        target.nadeImage = speech.GameObject;

        // The contact shadow on the bush crown in front of the slot, drawn over the bush and under nothing else.
        var shadow = Sprite("Shadow", ContactShadow.Picture, new Vector3(0, CrownY - SlotY + ContactShadow.Drop, 0), 21, slot.Transform);
        shadow.GameObject.AddComponent<ContactShadow>().target = target;
        return slot;
    }

    private static void Butterfly(string name, Vector3 position, float speed, float rotation, bool flip)
    {
        var sr = Sprite(name, "Images/stage/tyotyo1", position, 25);
        sr.FlipX = flip;
        sr.Transform.LocalRotation = rotation;
        sr.FlipY = flip;
        sr.GameObject.AddComponent<TyoTyoController>().speed = speed;
        var wings = sr.GameObject.AddComponent<AnimationPlayer>();
        wings.Add(new AnimClip("Tyotyo@flap", 0.4f, loop: true)
            .SpriteAt("", 0f, "Images/stage/tyotyo1")
            .SpriteAt("", 0.2f, "Images/stage/tyotyo2"));
        sr.GameObject.AddComponent<PlayOnStart>().State = "Tyotyo@flap";
    }

    private static Canvas BuildStageCanvas()
    {
        var (canvas, root) = ScreenParts.FittedCanvas(ObjectNames.CanvasGame, 0, veil: false);
        canvas.GameObject.Tag = Tags.GameCanvas;
        var display = canvas.GameObject.AddComponent<GameCanvasController>();
        display.scoreObj = Resources.Load<GameObject>(StageTemplates.ScoreText)!;
        display.mottoObj = Resources.Load<GameObject>(StageTemplates.Speech)!;
        display.frame = root;
        var num0 = Resources.Load<Sprite>("Images/num/num0");

        var score = UiBuilder.Image(root, "Score", Anchor.TopLeft, new Vector2(16, -12), Resources.Load<Sprite>("Images/stage/score_plate"));
        display.scoreObjs = score.GameObject;
        display.imageTokuten = UiBuilder.Image(score.Transform, "Tokuten", Anchor.Left, new Vector2(10, 0), null, new Vector2(150, 49)).GameObject;
        display.scoreImage = Objects(UiBuilder.DigitRow(score.Transform, "Digits", Anchor.Right, new Vector2(-12, 0), 8, 31, new Vector2(36, 48), num0));
        // Until the first award the row shows a single 0.
        for (int k = 1; k < 8; k++) display.scoreImage[k].SetActive(false);

        var nokori = UiBuilder.Image(root, "Nokori", Anchor.TopRight, new Vector2(-16, -12), Resources.Load<Sprite>("Images/stage/time_plate"));
        display.nokoriObjs = nokori.GameObject;
        display.imageNokori = UiBuilder.Image(nokori.Transform, "NokoriLabel", Anchor.Left, new Vector2(10, 0), null, new Vector2(134, 50)).GameObject;
        display.nokoriImage = Objects(UiBuilder.DigitRow(nokori.Transform, "Digits", Anchor.Right, new Vector2(-14, 0), 3, 37, new Vector2(41, 54), num0));

        var stop = UiBuilder.Button(root, "StopButton", Anchor.TopRight, new Vector2(-24, -100), null,
            display.GameStop, new Vector2(170, 76));
        display.btnStop = stop.GameObject;
        canvas.CancelButton = stop; // Esc pauses the running stage

        var countdown = UiBuilder.Image(root, "Countdown", Anchor.Center, new Vector2(0, 40), num0, new Vector2(96, 128));
        countdown.Color = Color.White.WithAlpha(0);
        var cd = countdown.GameObject.AddComponent<AnimationPlayer>();
        cd.Add(new AnimClip(GameCanvasController.CountdownState, 0.95f)
            .Curve("", AnimProperty.ScaleX, (0f, 1.5f), (0.25f, 1f))
            .Curve("", AnimProperty.ScaleY, (0f, 1.5f), (0.25f, 1f))
            .Curve("", AnimProperty.ColorA, (0f, 1f), (0.7f, 1f), (0.95f, 0f)));
        display.countdownImage = countdown.GameObject;

        var sign = UiBuilder.Image(root, "StartEnd", Anchor.Center, new Vector2(0, 40), null, new Vector2(560, 180));
        sign.Color = Color.White.WithAlpha(0);
        var signs = sign.GameObject.AddComponent<AnimationPlayer>();
        signs.Add(SignClip(GameCanvasController.StartState, LocalizedPictures.PathOf("stage", "sign_start", true), 1.6f));
        signs.Add(SignClip(GameCanvasController.StartStateEn, LocalizedPictures.PathOf("stage", "sign_start", false), 1.6f));
        signs.Add(SignClip(GameCanvasController.EndState, LocalizedPictures.PathOf("stage", "sign_end", true), 1.5f));
        signs.Add(SignClip(GameCanvasController.EndStateEn, LocalizedPictures.PathOf("stage", "sign_end", false), 1.5f));
        display.startendImage = sign.GameObject;
        return canvas;
    }

    /// <summary>The sign pops in with a bounce, stands, and fades out by the clip's end.</summary>
    private static AnimClip SignClip(string state, string picture, float length) =>
        new AnimClip(state, length)
            .SpriteAt("", 0f, picture)
            .Curve("", AnimProperty.ScaleX, (0f, 0.3f), (0.2f, 1.12f), (0.32f, 1f))
            .Curve("", AnimProperty.ScaleY, (0f, 0.3f), (0.2f, 1.12f), (0.32f, 1f))
            .Curve("", AnimProperty.ColorA, (0f, 1f), (length - 0.35f, 1f), (length, 0f));

    private static GameObject[] Objects(Image[] images) => images.Select(i => i.GameObject).ToArray();
}

/// <summary>The drawn balloon: its parent's tint alpha in the slot's pastel, swaying gently about its string.</summary>
public sealed class BalloonLook : Component
{
    public Color Tint = Color.White;
    private SpriteRenderer? sr, parent;
    private float phase;

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        parent = Transform.Parent?.GameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (sr == null) return;
        sr.Color = Tint.WithAlpha(parent?.Color.A ?? 1f);
        phase += Time.DeltaTime;
        Transform.LocalRotation = MathF.Sin(phase * 2.5f) * 5f;
    }
}
