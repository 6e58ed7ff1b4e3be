using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>A butterfly drifting along its own horizontal axis at <see cref="speed"/> world units a second.</summary>
public sealed class TyoTyoController : Component
{
    public float speed = 0.1f;
    private int attacked_num = 0;
    private float coolTime = 0f;
    private float transX;
    private float transY = 0f;

    internal int AttackedNum => attacked_num;
    internal float CoolTime => coolTime;

    protected override void Update()
    {
        transX = speed * Time.DeltaTime;
        Transform.Translate(new Vector3(transX, transY, 0));
    }
}
