using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The templates that the stage copies while it runs: the floating score text and the speech image of the stage
/// display, and the sparkle of a perfect stroke (an effect object with <see cref="ParticleDestoy"/>).
/// </summary>
public static class StageTemplates
{
    public const string ScoreText = "Prefab/Stage/TextAddScore";
    public const string Speech = "Prefab/Stage/Serifu";
    public const string Sparkle = "Prefab/Stage/Sparkle";

    /// <summary>Warm orange with the game's brown outline; a perfect stroke's points are light yellow in it.</summary>
    public static readonly Color ScoreColor = Color.FromBytes(0xFF, 0x8A, 0x3D);
    public static readonly Color Outline = Color.FromBytes(0x5C, 0x3B, 0x2E);

    public static void Register()
    {
        Resources.RegisterTemplate(ScoreText, BuildScoreText);
        Resources.RegisterTemplate(Speech, BuildSpeech);
        Resources.RegisterTemplate(Sparkle, BuildSparkle);
    }

    private static GameObject BuildScoreText()
    {
        var text = UiBuilder.Text(null!, "TextAddScore", Anchor.Center, Vector2.Zero, new Vector2(220, 44), "+0", 32,
            ScoreColor, outline: Outline);
        text.GameObject.AddComponent<TextAddScoreController>();
        return text.GameObject;
    }

    /// <summary>
    /// The tip of a speech bubble's tail, as a fraction of the picture from its lower left (40 and 6 of 250 × 150
    /// reference pixels); the bubbles drawn to stand left of the chick have it mirrored, from their lower right.
    /// </summary>
    public static readonly Vector2 SpeechTip = new(0.16f, 0.04f);

    /// <summary>250 × 150 with its pivot on the tail's tip, so the bubble stands above and right of its point.</summary>
    private static GameObject BuildSpeech()
    {
        var image = UiBuilder.Image(null!, "Serifu", Anchor.Center, Vector2.Zero, null, new Vector2(250, 150));
        image.RectTransform!.Pivot = SpeechTip;
        return image.GameObject;
    }

    /// <summary>Six petals flying out from the centre and fading, for 0.8 s.</summary>
    private static GameObject BuildSparkle()
    {
        var root = new GameObject("Sparkle");
        var anim = root.AddComponent<AnimationPlayer>();
        var clip = new AnimClip("Sparkle@run", 0.8f);
        var petal = Resources.Load<Sprite>("Images/stageend/hana2");
        for (int i = 0; i < 6; i++)
        {
            var p = new GameObject("p" + i);
            p.Transform.SetParent(root.Transform, false);
            var sr = p.AddComponent<SpriteRenderer>();
            sr.Sprite = petal;
            sr.SortingOrder = 40;
            float a = i * MathF.PI / 3f + 0.3f;
            float dx = MathF.Cos(a) * 1.3f, dy = MathF.Sin(a) * 1.3f;
            clip.Curve(p.Name, AnimProperty.PositionX, (0f, 0f), (0.8f, dx))
                .Curve(p.Name, AnimProperty.PositionY, (0f, 0f), (0.8f, dy))
                .Curve(p.Name, AnimProperty.ColorA, (0f, 1f), (0.5f, 1f), (0.8f, 0f));
        }
        anim.Add(clip);
        root.AddComponent<ParticleDestoy>().lifetime = 0.8f;
        root.AddComponent<PlayOnStart>().State = clip.Name;
        return root;
    }
}

/// <summary>Plays one state of the animation player on the same object when it is first active.</summary>
public sealed class PlayOnStart : Component
{
    public string State = "";
    protected override void Start() => GetComponent<AnimationPlayer>()?.Play(State);
}
