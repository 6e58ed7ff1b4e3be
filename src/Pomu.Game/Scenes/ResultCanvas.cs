using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The result canvas of the stage scene: the frame that drops in over the stage, the chick that slides aside, the
/// score, the awarded title, the share and back buttons, and two petal showers.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up, on the fitted canvas's 1136 × 640 "Frame"; the result frame's
/// children from its centre):
/// <code>
/// element            parent    anchor   position      size         starts
/// Waku               canvas    Center   0, 720        720 × 540    hidden, above the screen; drops to y 44
///   HanaFubuki       Waku      Center   0, -44        1136 × 720   hidden; petals fall over the frame, under its writing
///   Title (logo)     Waku      Center   0, 165        366 × 160    shown
///   Tokuten (label)  Waku      Center   -90, 52       170 × 56     hidden
///   Score digits     Waku      Center   place 0 at 296, 52, step 40, 44 × 58 each; all hidden until the tally
///   SyogoBadge       Waku      Center   75, -98       520 × 84     "Images/stageend/badge", hidden; lands with the title
///     SyogoText      SyogoBadge Center  0, 2          420 × 64     the title's name, 32 px, one line between the crowns
///     SyogoCount     SyogoBadge Right   -2, 48        112 × 56     "Images/stageend/badge_count": the count, 24 px
///   Syogo (label)    Waku      Center   -92, -40      190 × 56     hidden; the badge's tag, over its top-left edge
///   BtnTweet         Waku      Center   -60, -196     270 × 92     hidden
///   BtnBack          Waku      Center   220, -196     270 × 92     hidden
///   BtnReview        Waku      Center   80, -196      270 × 92     hidden, never shown
/// Pomu (chick)       canvas    Center   0, -60        260 × 260    hidden; slides to x -320
/// </code>
/// The chick is drawn over the frame's left edge; the frame's contents keep to its right part. The petals fall from
/// above the screen's top edge to below its bottom one, over the frame's face and under everything written on it.
/// </remarks>
public static class ResultCanvas
{
    public const string ObjectName = "CanvasEnd";
    /// <summary>The result canvas draws over the stage canvas.</summary>
    public const int SortingOrder = 10;

    public static readonly Vector2 WakuStart = new(0, 720);
    public static readonly Vector2 PomuStart = new(0, -60);
    public const int ScorePlaces = 8;
    public const float DigitStep = 40f;
    public static readonly Color TextColor = Color.FromBytes(110, 62, 40);
    /// <summary>The size of the title's name on its badge: the longest names of both tables fit its 420 px on one line.</summary>
    public const float BadgeFontSize = 32f;

    /// <summary>
    /// The badge lands like a stamp when the title is named: from 1.6 times its size down past it and back, in 0.3 s.
    /// </summary>
    public static AnimClip BadgeLanding()
    {
        var clip = new AnimClip(EndCanvasController.BadgeLandState, 0.3f);
        foreach (var axis in new[] { AnimProperty.ScaleX, AnimProperty.ScaleY })
            clip.Curves.Add(new AnimCurve("", axis, (0f, 1.6f), (0.16f, 0.94f), (0.23f, 1.03f), (0.3f, 1f)));
        return clip;
    }

    /// <summary>Builds the result canvas into the scene being built and returns it.</summary>
    public static Canvas Build()
    {
        var (canvas, root) = ScreenParts.FittedCanvas(ObjectName, SortingOrder, veil: false);
        var end = canvas.GameObject.AddComponent<EndCanvasController>();
        Sprite? Load(string path) => Resources.Load<Sprite>(path);

        var waku = UiBuilder.Image(root, "Waku", Anchor.Center, WakuStart, Load("Images/stageend/waku"), new Vector2(720, 540));
        var frame = waku.Transform;
        var hana = PetalShowers.Build(frame);
        var title = UiBuilder.Image(frame, "Title", Anchor.Center, new Vector2(0, 165), null, new Vector2(366, 160));
        var tokuten = UiBuilder.Image(frame, "Tokuten", Anchor.Center, new Vector2(-90, 52), null, new Vector2(170, 56));
        var digits = UiBuilder.DigitRow(frame, "Score", Anchor.Center, new Vector2(296, 52), ScorePlaces, DigitStep,
            new Vector2(44, 58), Load(DigitImages.PathOf(0)));
        // Nothing shows in the score's row until the tally draws the score.
        foreach (var d in digits) d.GameObject.SetActive(false);

        var badge = UiBuilder.Image(frame, "SyogoBadge", Anchor.Center, new Vector2(75, -98), Load("Images/stageend/badge"), new Vector2(520, 84));
        var syogoText = UiBuilder.Text(badge.Transform, "SyogoText", Anchor.Center, new Vector2(0, 2), new Vector2(420, 64), "",
            BadgeFontSize, TextColor);
        var chip = UiBuilder.Image(badge.Transform, "SyogoCount", Anchor.Right, new Vector2(-2, 48), Load("Images/stageend/badge_count"), new Vector2(112, 56));
        var count = UiBuilder.Text(chip.Transform, "Text", Anchor.Stretch, new Vector2(0, 3), Vector2.Zero, "", 24, Color.White);
        count.OutlineColor = TextColor;
        badge.GameObject.AddComponent<AnimationPlayer>().Add(BadgeLanding());
        badge.GameObject.SetActive(false);
        var syogo = UiBuilder.Image(frame, "Syogo", Anchor.Center, new Vector2(-92, -40), null, new Vector2(190, 56));

        var tweet = UiBuilder.Button(frame, "BtnTweet", Anchor.Center, new Vector2(-60, -196), null, end.ShareTwitter, new Vector2(270, 92));
        var back = UiBuilder.Button(frame, "BtnBack", Anchor.Center, new Vector2(220, -196), null, end.BackToTop, new Vector2(270, 92));
        canvas.DefaultSelection = back;
        var review = UiBuilder.Button(frame, "BtnReview", Anchor.Center, new Vector2(80, -196), null, end.OpenReviewPage, new Vector2(270, 92));

        var pomu = UiBuilder.Image(root, "Pomu", Anchor.Center, PomuStart, Load("Images/stageend/pomu"), new Vector2(260, 260));

        waku.GameObject.SetActive(false);
        pomu.GameObject.SetActive(false);
        hana.GameObject.SetActive(false);

        end.waku = waku.GameObject;
        end.imgTitle = title.GameObject;
        end.imgTokuten = tokuten.GameObject;
        end.scoreImage = digits.Select(d => (GameObject?)d.GameObject).ToArray();
        end.imgSyogo = syogo.GameObject;
        end.textSyogo = syogoText.GameObject;
        end.imgSyogoBadge = badge.GameObject;
        end.textSyogoCount = count.GameObject;
        end.btnTweet = tweet.GameObject;
        end.btnBack = back.GameObject;
        end.btnReview = review.GameObject;
        end.imgPomu = pomu.GameObject;
        end.hanaFubuki = hana.GameObject;
        return canvas;
    }
}

/// <summary>
/// The two petal showers of the result screen: each a layer of petals and blossoms that fall from above the top edge
/// to below the bottom one, swaying and turning, in its state "HanaFubuki@run". The petals' paths come from a fixed
/// seed, so every result screen looks the same and the game's own random draws are untouched.
/// </summary>
public static class PetalShowers
{
    public const int PetalsPerShower = 18;
    public const float FallSeconds = 6.5f;

    /// <summary>The showers inside the result frame, as its first child: over its face, under its writing.</summary>
    public static HanaFubukiController Build(Transform frame)
    {
        // The frame rests 44 px above the screen's centre: the showers cover the whole 1136 × 720 screen from there.
        var shower = UiBuilder.Element(frame, "HanaFubuki", Anchor.Center, new Vector2(0, -EndCanvasController.WakuRestY), new Vector2(1136, 720));
        var controller = shower.AddComponent<HanaFubukiController>();
        controller.hana1 = Layer(shower.Transform, "Hana1", seed: 11);
        controller.hana2 = Layer(shower.Transform, "Hana2", seed: 23);
        return controller;
    }

    private static GameObject Layer(Transform parent, string name, int seed)
    {
        var layer = UiBuilder.Element(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var player = layer.AddComponent<AnimationPlayer>();
        var random = new System.Random(seed);
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var petal = Resources.Load<Sprite>("Images/stageend/hana1");
        var blossom = Resources.Load<Sprite>("Images/stageend/hana2");

        float length = 0;
        var curves = new List<AnimCurve>();
        for (int i = 0; i < PetalsPerShower; i++)
        {
            string path = "p" + i;
            float size = Between(30, 46);
            UiBuilder.Image(layer.Transform, path, Anchor.Center, new Vector2(0, 400), i % 3 == 2 ? blossom : petal, new Vector2(size, size));
            float start = Between(0, 2.2f), fall = FallSeconds * Between(0.75f, 1.1f), end = start + fall;
            float x = Between(-560, 560), sway = Between(40, 90), top = 360 + size, bottom = -360 - size;
            curves.Add(new AnimCurve(path, AnimProperty.PositionY, (start, top), (end, bottom)));
            curves.Add(new AnimCurve(path, AnimProperty.PositionX,
                (start, x), (start + fall * 0.25f, x + sway), (start + fall * 0.5f, x), (start + fall * 0.75f, x + sway), (end, x)));
            float turn = Between(180, 540) * (i % 2 == 0 ? 1 : -1);
            curves.Add(new AnimCurve(path, AnimProperty.Rotation, (start, 0), (end, turn)));
            length = MathF.Max(length, end);
        }
        var clip = new AnimClip(HanaFubukiController.RunState, length);
        clip.Curves.AddRange(curves);
        player.Add(clip);
        return layer;
    }
}
