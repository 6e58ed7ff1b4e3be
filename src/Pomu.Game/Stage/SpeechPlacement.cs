using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Stands a chick's speech bubble beside its head, on the side away from the nearer screen edge: right of the chick
/// in the left and middle slots, left of it in the right slot (with the bubble drawn the other way round, its tail
/// towards the chick). The bubble's tail tip touches the head's upper edge; a chick lifted high by a stroke keeps its
/// bubble below the band of the score, the time and the pause button.
/// </summary>
public sealed class SpeechPlacement : Component
{
    /// <summary>The tail's tip from the chick's drawn centre (world units, x towards the bubble's side).</summary>
    public static readonly Vector2 TipFromCentre = new(0.85f, 0.3f);
    /// <summary>The bubble picture's centre from its tail's tip (world units, x towards the bubble's side).</summary>
    public static readonly Vector2 CentreFromTip = new(0.85f, 0.69f);
    /// <summary>The highest world y a bubble's top may reach: 110 reference pixels below the top of the picture.</summary>
    public const float Ceiling = 3.2f - 1.1f;
    private const float HalfHeight = 0.75f;

    /// <summary>The bubble stands left of the chick (the right slot): the pictures drawn with the tail on the right.</summary>
    public bool Left;

    /// <summary>Whether a slot's bubble stands left of its chick: the slot is nearer the right edge than the left.</summary>
    public static bool StandsLeft(float slotX) => slotX > 0.5f;

    /// <summary>The end of the name of a bubble picture's twin drawn for the left side.</summary>
    public const string LeftSuffix = "-left";

    /// <summary>
    /// Where the tail's tip of a bubble stands (world) beside a chick drawn centred at <paramref name="centre"/>: by
    /// its head on the bubble's side, and lower where the bubble's top would reach above <see cref="Ceiling"/>.
    /// </summary>
    public static Vector3 TipBeside(Vector3 centre, bool left)
    {
        var tip = centre + new Vector3(left ? -TipFromCentre.X : TipFromCentre.X, TipFromCentre.Y, 0);
        float over = tip.Y + CentreFromTip.Y + HalfHeight - Ceiling;
        return over > 0 ? tip - new Vector3(0, over, 0) : tip;
    }

    // The placements' mark and the side when the bubble was last placed: it is placed again only once it or the
    // moving part it stands on has moved since, or its side changed.
    private long placedMark = -1;
    private bool placedLeft;

    protected override void Start() => Place();

    protected override void Update()
    {
        if (placedMark < 0 || placedLeft != Left || Transform.MovedSince(placedMark)) Place();
    }

    /// <summary>The bubble's centre from its tail's tip beside the chick drawn above the moving part it stands on.</summary>
    private void Place()
    {
        var centre = Transform.Parent!.Position + new Vector3(0, StageScene.PictureLift, 0);
        Transform.Position = TipBeside(centre, Left) + new Vector3(Left ? -CentreFromTip.X : CentreFromTip.X, CentreFromTip.Y, 0);
        placedMark = Transform.PlacementMark;
        placedLeft = Left;
    }
}
