using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>A butterfly drifting along its own horizontal axis at <see cref="speed"/> world units a second.</summary>
public sealed class TyoTyoController : Component
{
    public float speed = 0.1f;
    private float transX;
    private float transY = 0f;

    protected override void Update()
    {
        transX = speed * Time.DeltaTime;
        Transform.Translate(new Vector3(transX, transY, 0));
    }
}
