/*
 * Gives Resources one builder function per path, each making a new game object with a single
 * component; GameScenes.RegisterAll runs this before it registers the scenes.
 */
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The templates of the application core's long-lived objects, by resource path.</summary>
public static class AppTemplates
{
    public const string GameManager = "Prefab/GameManager";
    public const string InputGestureManager = "Prefab/InputGestureManager";
    public const string GameCenterAccess = "Prefab/GameCenterAccess";

    public static void Register()
    {
        Resources.RegisterTemplate(GameManager, () =>
        {
            var go = new GameObject("GameManager");
            // The Game. prefix is needed here and in the two builders below: inside this class the
            // bare name is the string constant, which hides the component type.
            go.AddComponent<Game.GameManager>();
            return go;
        });
        Resources.RegisterTemplate(InputGestureManager, () =>
        {
            var go = new GameObject("InputGestureManager");
            go.AddComponent<Game.InputGestureManager>();
            return go;
        });
        Resources.RegisterTemplate(GameCenterAccess, () =>
        {
            var go = new GameObject("GameCenterAccess");
            go.AddComponent<Game.GameCenterAccess>();
            return go;
        });
    }
}
