namespace Pomu.Platform;

/// <summary>Scenes by name. Each scene is built by code, by a builder registered under its name.</summary>
public static class SceneManager
{
    /// <summary>Registers the builder of a scene.</summary>
    public static void Register(string name, Action build) => Runtime.Current.RegisterScene(name, build);

    public static bool Exists(string name) => Runtime.Current.HasScene(name);

    /// <summary>Loads the scene at the end of this frame: survivors stay, every other object is destroyed.</summary>
    public static void LoadScene(string name) => Runtime.Current.LoadScene(name);

    /// <summary>The name of the scene loaded last.</summary>
    public static string ActiveSceneName => Runtime.Current.ActiveSceneName;
}
