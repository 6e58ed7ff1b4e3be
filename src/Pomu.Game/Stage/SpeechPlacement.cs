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

    protected override void Start() => Place();
    protected override void Update() => Place();

    private void Place()
    {
        float side = Left ? -1f : 1f;
        var local = new Vector3(side * (TipFromCentre.X + CentreFromTip.X), StageScene.PictureLift + TipFromCentre.Y + CentreFromTip.Y, 0);
        Transform.LocalPosition = local;
        float over = Transform.Position.Y + HalfHeight - Ceiling;
        if (over > 0) Transform.LocalPosition = local - new Vector3(0, over, 0);
    }
}
