using System.Collections;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The screen fade: a veil of one colour over the whole screen, above every camera and canvas, whose colour (alpha
/// included) moves from one value to another over a time. Found or made on demand through <see cref="Instance"/>; it
/// belongs to the scene it was made in, so a scene change ends it with its veil.
/// </summary>
/// <remarks>
/// The fade routine's first step runs inside the call that starts it and already applies one frame's progress; the
/// step that reaches the fade's time sets the target colour and still waits a frame, so the target colour is drawn for
/// one frame before the veil is switched off. Callers change the scene just before a fade-out ends.
/// </remarks>
public sealed class FadeFunc : Component
{
    public const string ObjectName = "FadeFunc";

    private static FadeFunc? mInstance;

    public float fadeTime;
    public Color fromColor;
    public Color toColor;
    public Color fadingColor;
    public string? sequence;
    public bool isFading;
    /// <summary>
    /// The picture the veil stretches over the screen; none, which the overlay pass draws as a plain white rectangle
    /// taking the veil's colour (the same as one white, opaque pixel stretched).
    /// </summary>
    public Sprite? texture;
    public bool isUnscaled;

    private ScreenOverlay? overlay;

    /// <summary>The fade in use: the recorded live one, else one found in the loaded scenes, else a new one.</summary>
    public static FadeFunc Instance
    {
        get
        {
            if (mInstance.Exists()) return mInstance!;
            mInstance = FindObjectOfType<FadeFunc>();
            if (mInstance == null) new GameObject(ObjectName).AddComponent<FadeFunc>();
            return mInstance!;
        }
    }

    protected override void Awake()
    {
        if (!mInstance.Exists()) mInstance = this;
        overlay = GameObject.GetComponent<ScreenOverlay>() ?? AddComponent<ScreenOverlay>();
        overlay.Texture = texture;
        overlay.Color = Color.Clear;
        overlay.Order = 1000;
    }

    /// <summary>Fades from <paramref name="color"/> to the same colour with alpha 0.</summary>
    public void FadeIn(Color color, float time)
    {
        fadeTime = time;
        fromColor = color;
        toColor = color.WithAlpha(0);
        StartCoroutine(FadeAction());
    }

    /// <summary>As <see cref="FadeIn"/>, and from now on this fade counts unscaled time.</summary>
    public void FadeInUnscaled(Color color, float time)
    {
        isUnscaled = true;
        FadeIn(color, time);
    }

    /// <summary>Fades from <paramref name="color"/> with alpha 0 to <paramref name="color"/>.</summary>
    public void FadeOut(Color color, float time)
    {
        toColor = color;
        fadeTime = time;
        fromColor = color.WithAlpha(0);
        StartSequence(nameof(FadeAction));
    }

    /// <summary>Starts a routine by name, stopping the one this call started last.</summary>
    public void StartSequence(string funcname)
    {
        if (!string.IsNullOrEmpty(sequence))
        {
            StopCoroutine(sequence);
            sequence = null;
        }
        sequence = funcname;
        if (funcname == nameof(FadeAction)) StartCoroutine(FadeAction());
    }

    /// <summary>The fade routine: one step a frame until the fade's time has passed.</summary>
    public IEnumerator FadeAction()
    {
        // Counted in double so that the frame times add up to the fade's time in the frame that reaches it.
        double now_time = 0;
        isFading = true;
        Show();
        while (fadeTime > 0 && now_time < fadeTime)
        {
            now_time += isUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float t = (float)Math.Clamp(now_time / fadeTime, 0, 1);
            fadingColor = new Color(
                fromColor.R + (toColor.R - fromColor.R) * t,
                fromColor.G + (toColor.G - fromColor.G) * t,
                fromColor.B + (toColor.B - fromColor.B) * t,
                fromColor.A + (toColor.A - fromColor.A) * t);
            Show();
            yield return null;
        }
        fadingColor = toColor;
        isFading = false;
        Show();
    }

    /// <summary>Forgets the instance and destroys its object.</summary>
    public void Die()
    {
        mInstance = null;
        Destroy(GameObject);
    }

    protected override void OnApplicationQuit() => mInstance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }

    /// <summary>What the overlay pass draws: the veil in its colour while fading, nothing otherwise.</summary>
    private void Show()
    {
        if (overlay != null) overlay.Color = isFading ? fadingColor : Color.Clear;
    }
}
