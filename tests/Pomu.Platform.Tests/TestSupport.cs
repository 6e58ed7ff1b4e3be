using Pomu.Platform;

namespace Pomu.Platform.Tests;

/// <summary>A component that writes what the engine calls into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";
    public int Updates;

    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Updates++; Note("Update"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal static class Hosts
{
    /// <summary>A host whose single scene "test" is built by the given action.</summary>
    public static HeadlessHost WithScene(Action build, HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(options ?? new HeadlessOptions { ResourcesRoot = Path.GetTempPath() });
        host.Runtime.RegisterScene("test", build);
        host.LoadScene("test");
        return host;
    }
}
