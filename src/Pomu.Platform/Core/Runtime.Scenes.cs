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
