using Pomu.Platform;

namespace Pomu.Game;

/// <summary>Registers every scene builder and template of the game with the current run.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = SceneNames.TitleLogo;

    public static void RegisterAll()
    {
        AppTemplates.Register();
        PresentationTemplates.Register();
        StageTemplates.Register();
        GameStopWindow.Register();
        SelectDialogCanvas.Register();
        SonotaCanvas.Register();
        SyogoListCanvas.Register();
        GameServiceViewCanvas.Register();
        NoticeCanvas.Register();
        SceneManager.Register(TitleLogoScene.Name, TitleLogoScene.Build);
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(StageScene.Name, StageScene.Build);
        SceneManager.Register(GameOverScene.Name, GameOverScene.Build);
    }
}
