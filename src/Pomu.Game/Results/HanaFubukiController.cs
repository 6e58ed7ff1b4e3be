using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The petal showers of the result screen: the first when the shower is shown, the second 7 s later.</summary>
public sealed class HanaFubukiController : Component
{
    public const string RunState = "HanaFubuki@run";

    public GameObject? hana1;
    public GameObject? hana2;

    protected override void Start()
    {
        hana1?.GetComponent<AnimationPlayer>()?.Play(RunState);
        Invoke(NextHana, 7f);
    }

    public void NextHana() => hana2?.GetComponent<AnimationPlayer>()?.Play(RunState);
}
