namespace Pomu.Platform;

// Scenes: registered builders, loading at the end of the frame or at once.
public sealed partial class Runtime
{
    // ----- scenes -----

    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Asks for a scene change at the end of this frame. An unknown name is an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = name;
    }

    /// <summary>Replaces the world's non-surviving objects by the scene's objects at once (used by hosts at start).</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        pendingScene = null;
        UnloadScene();
        BuildScene(name);
    }

    /// <summary>
    /// When set, a scene change asked for during a frame is left to the host: the frame's end no longer makes it, and
    /// the host makes it in steps of its own (<see cref="ContinueSceneChange"/>) between frames, in which the clock
    /// stands still. The window's host does, so that the old scene's end and the new scene's build each get a frame's
    /// time of their own; the game sees the same times either way.
    /// </summary>
    public bool SceneChangesByHost { get; set; }

    /// <summary>A scene change has been asked for and is not yet made (only ever seen with <see cref="SceneChangesByHost"/>).</summary>
    public bool SceneChangePending => pendingScene != null || sceneToBuild != null;

    private string? sceneToBuild;

    /// <summary>The old scene has ended and the new one, <see cref="SceneToBuild"/>, is built at the next <see cref="ContinueSceneChange"/>.</summary>
    public string? SceneToBuild => sceneToBuild;

    /// <summary>
    /// The pending scene change's next part: the first call ends the old scene (its objects destroyed, survivors
    /// kept), the next builds the new one.
    /// </summary>
    public void ContinueSceneChange()
    {
        if (sceneToBuild is string name)
        {
            sceneToBuild = null;
            BuildScene(name);
        }
        else if (pendingScene is string next)
        {
            pendingScene = null;
            UnloadScene();
            sceneToBuild = next;
        }
    }

    private void UnloadScene()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || go.Transform.Parent != null || go.survivor) continue;
            DestroyTree(go);
        }
        CompactAfterDestruction();
    }

    private void BuildScene(string name)
    {
        ActiveSceneName = name;
        Build(sceneBuilders[name]);
        Trace?.Write("scene", ("name", name));
    }
}
