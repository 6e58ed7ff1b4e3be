using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window pattern: a window class loads its template once by resource path, makes a new window from it on every
/// <c>Show</c> and takes the window's controller, which it fills from the caller's options. The template is looked up
/// again in a later run (a run's resources are its own).
/// </summary>
public sealed class WindowTemplate<T> where T : Component
{
    private readonly string path;
    private GameObject? template;
    private ResourceStore? loadedFrom;

    public WindowTemplate(string path) { this.path = path; }

    /// <summary>The template's resource path.</summary>
    public string Path => path;

    /// <summary>
    /// A new window from the template, at the top level of the active scene, and its controller; none (with one debug
    /// line) when the template is missing or has no such controller.
    /// </summary>
    public T? Show()
    {
        var store = Runtime.Current.Resources;
        if (!ReferenceEquals(loadedFrom, store) || template == null)
        {
            template = Resources.Load<GameObject>(path);
            loadedFrom = store;
        }
        if (template == null)
        {
            Debug.Log("window template missing: " + path);
            return null;
        }
        var window = EngineObject.Instantiate(template);
        var controller = window.GetComponent<T>();
        if (controller == null)
        {
            Debug.Log("window template without its controller: " + path);
            EngineObject.Destroy(window);
        }
        return controller;
    }
}
