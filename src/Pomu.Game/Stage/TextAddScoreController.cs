using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The floating score text: 0.1 s after it first becomes active it rises: its local y moves to its world
/// y at that moment plus 0.5, over 2 s with easeOutExpo. The 2-second destroy asked by <c>AddScore</c> ends it.
/// </summary>
public sealed class TextAddScoreController : Component
{
    protected override void Start() => Invoke(MoveAndRemove, 0.1f);

    protected override void Update() { }

    public void MoveAndRemove()
    {
        float y = Transform.Position.Y + 0.5f;
        Tweens.MoveTo(GameObject, new Vector3(0, y, 0), 2f, new TweenOptions { Local = true, Axes = Axes.Y, Ease = Ease.EaseOutExpo });
    }
}
