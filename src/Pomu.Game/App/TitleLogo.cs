using Pomu.Platform;

namespace Pomu.Game;

/// <summary>Shows the logo for <see cref="ShowSeconds"/> and then opens the title scene, once that scene exists.</summary>
public sealed class TitleLogo : Component
{
    public const string NextScene = SceneNames.Title;

    public float ShowSeconds = 1.5f;

    protected override void Start() => Invoke(LoadTitle, ShowSeconds);

    private void LoadTitle()
    {
        if (SceneManager.Exists(NextScene)) SceneManager.LoadScene(NextScene);
    }
}
