using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The pause window, made from the template "Prefab/Window/GameStop Canvas" on every <see cref="Show"/>:
/// resume (time scale 1, button sound, the window goes) or quit (time scale 1, the title scene at once). While it is
/// up it takes every press before the stage director does (gesture order 0), so a press on the window cannot start a
/// stroke on a chick behind it.
/// </summary>
public sealed class GameStopCanvasController : Component, InputGesture
{
    public const string TemplatePath = "Prefab/Window/GameStop Canvas";

    private static readonly WindowTemplate<GameStopCanvasController> windowTemplate = new(TemplatePath);

    public GameObject imgTitle = null!;
    public GameObject imgContinue = null!;
    public GameObject imgEnd = null!;

    private bool closing;

    /// <summary>A new pause window from the template, localised; none when the template is missing.</summary>
    public static GameStopCanvasController? Show()
    {
        var window = windowTemplate.Show();
        window?.LocalizeImage();
        return window;
    }

    public void LocalizeImage()
    {
        imgTitle.SetSprite(LocalizedPictures.PathOf("title", "title"));
        imgContinue.SetSprite(LocalizedPictures.PathOf("stage", "saikai"));
        imgEnd.SetSprite(LocalizedPictures.PathOf("stage", "syuuryo"));
    }

    public void UpdateContent() => LocalizeImage();

    /// <summary>Resume: time scale 1, the button sound, and the window goes.</summary>
    public void ReturnGame()
    {
        if (closing) return;
        closing = true;
        Time.TimeScale = 1f;
        AppSound.instance?.PlayButton();
        Destroy(GameObject);
    }

    /// <summary>Quit: time scale 1 and the title scene at once.</summary>
    public void RetireGame()
    {
        if (closing) return;
        closing = true;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneNames.Title);
    }

    protected override void OnEnable() => InputGestureManager.Instance?.RegisterGesture(this);

    protected override void OnDisable() => InputGestureManager.Instance?.UnregisterGesture(this);

    public int Order => 0;
    public bool IsGestureProcess(GestureInfo info) => true;
    public void OnGestureDown(GestureInfo info) { }
    public void OnGestureUp(GestureInfo info) { }
    public void OnGestureDrag(GestureInfo info) { }
    public void OnGestureFlick(GestureInfo info) { }
}
