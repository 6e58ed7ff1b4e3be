using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The game-over scene's one behaviour: a press anywhere goes back to the title scene, once.</summary>
public sealed class GameOverScreen : Component
{
    private bool leaving;

    protected override void Update()
    {
        if (leaving) return;
        bool pressed = Input.GetMouseButtonDown(0);
        for (int i = 0; i < Input.TouchCount && !pressed; i++) pressed = Input.GetTouch(i).Phase == TouchPhase.Began;
        if (!pressed) return;
        leaving = true;
        SceneManager.LoadScene(SceneNames.Title);
    }
}

/// <summary>
/// A development key (F1, in a development build only) that starts the game-over transition from the scene it is
/// in; no screen of the game offers the transition otherwise.
/// </summary>
public sealed class GameOverDevKey : Component
{
    public const Key TheKey = Key.F1;

    protected override void Update()
    {
        if (Device.IsDevelopmentBuild && Input.GetKeyDown(TheKey)) GameManager.instance?.ChangeScene(GAME_SCENE.GAMEOVER);
    }
}
