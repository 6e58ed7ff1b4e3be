using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The floating score text, on the stage's 1136 × 640 frame: it stands still for 0.1 s, then rises
/// <see cref="Rise"/> reference pixels over 2 s with easeOutExpo, whatever the window's size. A newer text of the
/// same stroke pushes it up out of its way (<see cref="PushAbove"/>), and a text that would reach into the band of
/// the score, the time and the pause button stops at its edge, fades out there in 0.15 s and goes. Otherwise the 2-second destroy asked by
/// <c>AddScore</c> ends it.
/// </summary>
public sealed class TextAddScoreController : Component
{
    /// <summary>How far a text rises in its life, in reference pixels of the 1136 × 640 frame.</summary>
    public const float Rise = 48f;
    /// <summary>The room kept between two texts of a stack, in reference pixels.</summary>
    public const float Gap = 4f;
    private const float PushSpeed = 14f, FadeTime = 0.15f;

    /// <summary>Where the text stands before it rises or is pushed (frame coordinates, reference pixels from its centre).</summary>
    public Vector2 Home { get; private set; }
    /// <summary>The height and width the text's writing takes, in reference pixels.</summary>
    public float Height { get; private set; }
    public float Width { get; private set; }

    private float baseY, targetY, rising = -1f, fading = -1f, alpha = 1f;
    private Text? text;

    /// <summary>How far the text has risen so far.</summary>
    public float RiseNow => Rise * Easing.Evaluate(Ease.EaseOutExpo, rising / 2f);
    /// <summary>The top of the writing, with the pushes asked so far counted at once.</summary>
    public float Top => targetY + RiseNow + Height / 2;
    internal bool Fading => fading >= 0;

    /// <summary>Puts the text at its place on the frame, with the room its writing takes.</summary>
    public void Place(Vector2 home, float width, float height)
    {
        Home = home;
        Width = width;
        Height = height;
        baseY = targetY = home.Y;
        Transform.LocalPosition = new Vector3(home.X, home.Y, 0);
    }

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text != null) alpha = text.Color.A;
        Invoke(MoveAndRemove, 0.1f);
    }

    /// <summary>The rise begins.</summary>
    public void MoveAndRemove() => rising = 0f;

    /// <summary>Pushes the text up so that its writing stands above <paramref name="floor"/>, unless it does already.</summary>
    public void PushAbove(float floor) => targetY = MathF.Max(targetY, floor + Gap + Height / 2 - RiseNow);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        baseY += (targetY - baseY) * MathF.Min(1f, PushSpeed * dt);
        if (rising >= 0) rising = MathF.Min(2f, rising + dt);
        float y = baseY + RiseNow;
        // At the band's edge the text stops and fades out there.
        float ceiling = GameCanvasController.CeilingAt(Home.X, Width) - Height / 2;
        if (y > ceiling)
        {
            y = ceiling;
            if (fading < 0) fading = 0f;
        }
        Transform.LocalPosition = new Vector3(Home.X, y, 0);
        if (fading >= 0)
        {
            fading += dt;
            if (text != null) text.Color = text.Color.WithAlpha(alpha * MathF.Max(0, 1 - fading / FadeTime));
            if (fading >= FadeTime) Destroy(GameObject);
        }
    }
}
