using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The soft shadow a chick casts on the bush crown it stands in: it lies on the crown, full while the chick's body
/// is in the bush or just out of it, fainter and smaller as a stroke lifts the chick away, and gone while the chick
/// hides deep in the bush or the slot holds no chick.
/// </summary>
public sealed class ContactShadow : Component
{
    public const string Picture = "Images/stage/shadow";
    /// <summary>The picture's centre below the crown's top (its top edge follows the crown's arc).</summary>
    public const float Drop = -0.15f;
    /// <summary>From the chick's drawn centre down to the bottom of its body.</summary>
    private const float BodyBelowCentre = 0.92f;

    public PomuNadeController target = null!;
    private SpriteRenderer? sr;

    protected override void Start() => sr = GetComponent<SpriteRenderer>();

    // What the look was last worked out from: whether a chick showed, and the placements' mark then. The shadow's
    // opacity and width are set here alone.
    private bool lookedChick;
    private long lookedMark = -1;

    protected override void Update()
    {
        if (sr == null || !target.Exists()) return;
        bool chick = target.Kind == TARGET_KIND.POMU && target.pomuImage.ActiveInHierarchy;
        // The look follows the chick's showing and its moving part's height alone.
        var move = target.moveTarget.Transform;
        if (lookedMark >= 0 && chick == lookedChick && !move.MovedSince(lookedMark)) return;
        float bottom = move.Position.Y + StageScene.PictureLift - BodyBelowCentre;
        var (alpha, scale) = chick ? Look(bottom - StageScene.CrownY) : (0f, 1f);
        sr.Color = Color.White.WithAlpha(alpha);
        Transform.LocalScale = new Vector3(scale, 1, 1);
        lookedChick = chick;
        lookedMark = move.PlacementMark;
    }

    /// <summary>
    /// The shadow's opacity and width for the height of the chick's body bottom over the crown's top: none while only
    /// the tuft shows (1.5 below), full from 0.8 below to 0.2 above, then fading to 0.3 and narrowing to 0.7 by 1.6
    /// above.
    /// </summary>
    public static (float alpha, float scale) Look(float gap)
    {
        if (gap <= 0.2f) return (Smooth((gap + 1.5f) / 0.7f), 1f);
        float k = Smooth((gap - 0.2f) / 1.4f);
        return (1f - 0.7f * k, 1f - 0.3f * k);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
