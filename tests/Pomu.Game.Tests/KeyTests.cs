/*
 * Plays a headless game through its key input and checks what each key does on the title screen,
 * in its windows, in the stage and on the result. Tests of whole games start a host and wait for
 * scenes or objects to appear; tests of single screens begin with a TitleRun that has already
 * landed. A key is pressed and frames are stepped, then the focus, the open windows, the stored
 * settings and the sounds played are read. The keyboard object's Front and Focused tell which
 * window gets the keys and which of its controls Enter would press.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The keys on every screen: start, the windows' buttons, pause, play again, and a focus moved by Tab and the arrows.</summary>
public class KeyTests
{
    /// <summary>
    /// Played when the game is started from the title screen, so counting it tells whether a key
    /// press did start the game.
    /// </summary>
    private const string Chime0 = "Sounds/SE/chime1";

    /// <summary>
    /// The key takes effect in the stepped frames. Callers ask for two or more where a window has
    /// to open or close before they look for it, or where they wait to see that nothing happens.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, int frames = 1)
    {
        host.PressKey(key);
        host.Step(frames);
    }

    private static string Scene(HeadlessHost host) => host.Runtime.ActiveSceneName;

    /// <summary>
    /// The frame of the result appears earlier than its buttons; the back button's active state
    /// tells the two stages apart.
    /// </summary>
    private static bool ResultButtonsShow(HeadlessHost host) => host.IsActive(ResultCanvas.ObjectName + "/Safe/Frame/Waku/BtnBack");

    [Fact]
    public void The_whole_game_plays_with_the_keys_alone_from_the_logo_to_the_result_and_back()
    {
        using var host = GameHost.Started(new HeadlessOptions { Seed = 3 });
        Assert.True(host.RunUntil(() => Scene(host) == SceneNames.Title, 10));
        // The first-start question comes as the logo lands; Esc answers "no".
        Assert.True(host.RunUntil(() => host.Find(TitleRun.Question) != null, 5));
        Tap(host, Key.Escape, 2);
        Assert.Null(host.Find(TitleRun.Question));
        // The default of -1 separates a stored "no", which is 0, from an answer that was not
        // stored at all.
        Assert.Equal(0, host.Prefs.GetInt("GAMECENTERONOFF", -1));
        // Esc on the title screen with no window does nothing.
        Tap(host, Key.Escape, 3);
        Assert.Equal(SceneNames.Title, Scene(host));
        Tap(host, Key.Enter);
        Assert.True(host.RunUntil(() => Scene(host) == SceneNames.Stage, 3));
        // Esc pauses the running stage, Enter resumes (the pause window's default), Esc pauses and Esc resumes.
        host.RunSeconds(6);
        Tap(host, Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotNull(host.Find("GameStop Canvas"));
        Tap(host, Key.Enter, 2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(host.Find("GameStop Canvas"));
        Tap(host, Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Tap(host, Key.Escape, 2);
        Assert.Equal(1f, Time.TimeScale);
        // The result: Enter does nothing until the buttons show, then goes back to the title screen.
        Assert.True(host.RunUntil(() => host.IsActive(ResultCanvas.ObjectName + "/Safe/Frame/Waku"), 40));
        // Pressed as soon as the frame is up and before the buttons are. The next check confirms
        // they were still hidden, and the wait after it would fail if this Enter had left the
        // result.
        Tap(host, Key.Enter);
        Assert.False(ResultButtonsShow(host));
        Assert.True(host.RunUntil(() => ResultButtonsShow(host), 10));
        Tap(host, Key.Enter);
        Assert.True(host.RunUntil(() => Scene(host) == SceneNames.Title, 3));
    }

    [Fact]
    public void R_on_the_result_plays_again_with_the_fades_and_sounds_of_the_two_buttons()
    {
        // The stage is loaded directly, so the title screen is reached for the first time through
        // R.
        using var host = GameHost.Create(new HeadlessOptions { Seed = 5 });
        host.LoadScene(SceneNames.Stage);
        Assert.True(host.RunUntil(() => host.IsActive(ResultCanvas.ObjectName + "/Safe/Frame/Waku"), 40));
        // Too early, like Enter in the whole-game test: the press must neither change the scene
        // nor be remembered for when the buttons appear.
        Tap(host, Key.R);
        Assert.Equal(SceneNames.Stage, Scene(host));
        Assert.True(host.RunUntil(() => ResultButtonsShow(host), 10));
        // Any clip whose name starts this way counts, so the test does not depend on which one is
        // picked. A sound entry without a clip compares as false.
        int voices = host.Sounds.Count(s => s.Kind == "play" && s.Clip?.StartsWith("Sounds/SE/pomu", StringComparison.Ordinal) == true);
        Tap(host, Key.R);
        Assert.True(host.Sounds.Count(s => s.Kind == "play" && s.Clip?.StartsWith("Sounds/SE/pomu", StringComparison.Ordinal) == true) > voices);
        Assert.True(host.RunUntil(() => Scene(host) == SceneNames.Title, 3));
        // Time and chime count are taken on arrival at the title screen, since R goes through it
        // and does not reload the stage directly. From there exactly one chime and the fall plus
        // the start delay are expected.
        double titleAt = host.UnscaledTime;
        int chimes = host.Sounds.Count(s => s.Kind == "play" && s.Clip == Chime0);
        // The title's opening runs; when the start button shows, the start's chime plays and the stage follows.
        Assert.True(host.RunUntil(() => Scene(host) == SceneNames.Stage, 6));
        Assert.Equal(chimes + 1, host.Sounds.Count(s => s.Kind == "play" && s.Clip == Chime0));
        Assert.Equal(StageTitleController.LogoFallSeconds + StageTitleController.StartDelaySeconds, host.UnscaledTime - titleAt, 1);
        Assert.False(GameDefines.instance!.blPlayAgain);
    }

    /// <summary>
    /// The start button has the focus from the beginning but it is not shown; the first Tab makes
    /// it visible and already moves on. Seven presses return to the start button, so the round has
    /// seven stops.
    /// </summary>
    [Fact]
    public void Tab_visits_every_button_of_the_title_screen_in_order_and_wraps_and_the_pointer_hides_the_focus()
    {
        using var run = TitleRun.Returning(on: true).Landed();
        var host = run.Host;
        host.Step();
        var keys = host.Runtime.Keyboard;
        Assert.Equal(TitleScene.CanvasName, keys.Front!.GameObject.Name);
        Assert.Equal("imageStart", keys.Focused!.GameObject.Name);
        Assert.False(keys.Visible);
        var seen = new List<string>();
        for (int i = 0; i < 7; i++) { Tap(host, Key.Tab); seen.Add(keys.Focused!.GameObject.Name); }
        Assert.Equal(["btnGameCenter", "btnGameCenter2", "btnSonota", "btnPolicy", "bgmSlider", "seSlider", "imageStart"], seen);
        Assert.True(keys.Visible);
        host.Mouse.Move(10, 10);
        host.Step();
        Assert.False(keys.Visible);
    }

    [Theory]
    // from, key, to
    [InlineData("imageStart", Key.Down, "seSlider")]
    [InlineData("btnPolicy", Key.Left, "seSlider")]
    [InlineData("seSlider", Key.Up, "imageStart")]
    [InlineData("imageStart", Key.Right, "btnPolicy")]
    [InlineData("btnPolicy", Key.Right, "btnSonota")]
    [InlineData("btnGameCenter", Key.Down, "btnGameCenter2")]
    [InlineData("btnGameCenter2", Key.Up, "btnGameCenter")]
    [InlineData("btnSonota", Key.Left, "btnPolicy")]
    [InlineData("btnGameCenter", Key.Up, "btnGameCenter")]  // nothing above: the focus stays
    public void The_arrow_keys_move_the_focus_to_the_nearest_button_their_way(string from, Key key, string to)
    {
        // Arrows go by position and not by Tab order: from the start button Tab leads to
        // btnGameCenter, Right to btnPolicy. The way back can differ too, as Left from btnPolicy
        // lands on seSlider.
        using var run = TitleRun.Returning(on: true).Landed();
        var host = run.Host;
        host.Step();
        var keys = host.Runtime.Keyboard;
        // A full round is seven stops, so eight tries reach any button. If the name is not found,
        // the loop ends and the next assertion reports where the focus is.
        for (int i = 0; i < 8 && keys.Focused!.GameObject.Name != from; i++) Tap(host, Key.Tab);
        Assert.Equal(from, keys.Focused!.GameObject.Name);
        Tap(host, key);
        Assert.Equal(to, keys.Focused!.GameObject.Name);
    }

    [Fact]
    public void The_focused_music_slider_moves_with_left_and_right_and_stores_each_step()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Step();
        var slider = host.Get(TitleRun.Slider).GetComponent<Slider>()!;
        Assert.Equal(0.8f, slider.Value, 3);
        while (host.Runtime.Keyboard.Focused != slider) Tap(host, Key.Tab);
        // One press moves the slider by 0.05 and stores the value at once, without a separate
        // confirmation.
        Tap(host, Key.Right);
        Assert.Equal(0.85f, slider.Value, 3);
        Assert.Equal(0.85f, PrefsManager.Instance.SoundBgm(), 3);
        // Five more steps from 0.85 would give 1.10, but the value stops at 1. The step back then
        // gives 0.95, so the excess is not carried along.
        for (int i = 0; i < 5; i++) Tap(host, Key.Right);
        Assert.Equal(1f, slider.Value, 3);
        Tap(host, Key.Left);
        Assert.Equal(0.95f, PrefsManager.Instance.SoundBgm(), 3);
        // Up and down still move the focus away.
        Tap(host, Key.Up);
        Assert.NotSame(slider, host.Runtime.Keyboard.Focused);
    }

    /// <summary>
    /// Each first start has its own block, so its run is disposed before the next begins and the
    /// static PrefsManager.Instance is read with a single run alive.
    /// </summary>
    [Fact]
    public void The_windows_take_the_keys_while_they_are_in_front()
    {
        // First start: the question has no default button, so Enter and Space (the keys that start the game) answer
        // nothing until the focus is moved; Tab brings it to "no" first, Right to "yes", and then Space answers.
        using (var first = new TitleRun().Landed())
        {
            var host1 = first.Host;
            host1.Step();
            var keys1 = host1.Runtime.Keyboard;
            Assert.Equal(TitleRun.Question, keys1.Front!.GameObject.Name);
            Assert.Null(keys1.Focused);
            Tap(host1, Key.Enter, 2);
            Tap(host1, Key.Space, 2);
            Assert.NotNull(host1.Find(TitleRun.Question));
            Assert.Null(keys1.Focused);
            Assert.Equal(0, PrefsManager.Instance.GameCenterOnOff());
            // Enter and Space must not reach the start button behind the question either, and a
            // chime would show that they had.
            Assert.Equal(0, first.Played(Chime0));
            Tap(host1, Key.Tab);
            Assert.Equal("cancelButton", keys1.Focused!.GameObject.Name);
            Tap(host1, Key.Right);
            Assert.Equal("okButton", keys1.Focused!.GameObject.Name);
            Tap(host1, Key.Space, 2);
            Assert.Null(host1.Find(TitleRun.Question));
            Assert.Equal(1, PrefsManager.Instance.GameCenterOnOff());
            // The Space that answered the question is used up by it and does not start the game as
            // well.
            Assert.Equal(SceneNames.Title, host1.Runtime.ActiveSceneName);
        }
        // An arrow moves the focus as well, onto the first answer, "no"; Enter then answers it.
        using (var second = new TitleRun().Landed())
        {
            var host2 = second.Host;
            host2.Step();
            Tap(host2, Key.Down);
            Assert.Equal("cancelButton", host2.Runtime.Keyboard.Focused!.GameObject.Name);
            Tap(host2, Key.Enter, 2);
            Assert.Null(host2.Find(TitleRun.Question));
            Assert.Equal(0, PrefsManager.Instance.GameCenterOnOff());
            // The setting is 0 both before any answer and after "no", so this flag is what shows
            // that the question was really answered.
            Assert.True(PrefsManager.Instance.GameCenterChecked());
        }
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Step();
        var keys = host.Runtime.Keyboard;
        while (keys.Focused!.GameObject.Name != "btnSonota") Tap(host, Key.Tab);
        Tap(host, Key.Enter, 2);
        Assert.NotNull(host.Find(TitleRun.Menu));
        Assert.Equal("btnClose", keys.Focused!.GameObject.Name);
        // Tab reaches the switch; Enter flips it; Esc closes the menu as its close button, whose action shows the buttons.
        while (keys.Focused!.GameObject.Name != "imgGameCenter") Tap(host, Key.Tab);
        Tap(host, Key.Enter);
        // The run began with the setting off, so a single press turns it on, and it is stored
        // while the menu is still open.
        Assert.Equal(1, PrefsManager.Instance.GameCenterOnOff());
        Tap(host, Key.Escape, 2);
        Assert.Null(host.Find(TitleRun.Menu));
        Assert.True(host.IsActive(TitleRun.Leaderboard));
        Assert.Equal(TitleScene.CanvasName, keys.Front!.GameObject.Name);
        // After the menu closes, the focus is on the start button again and not on btnSonota,
        // which had opened the menu.
        Assert.Equal("imageStart", keys.Focused!.GameObject.Name);
    }

    [Fact]
    public void Enter_with_Alt_held_is_the_window_s_and_presses_nothing()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Step();
        // SetKey holds the key down until it is set back, unlike a tap, so Alt is still held in
        // the frame that sees Enter.
        host.Runtime.Input.SetKey(Key.Alt, true);
        Tap(host, Key.Enter, 3);
        host.Runtime.Input.SetKey(Key.Alt, false);
        Assert.Equal(0, run.Played(Chime0));
        // The same Enter without Alt starts the game, which shows that the earlier silence came
        // from Alt and not from a missing focus.
        Tap(host, Key.Enter);
        Assert.Equal(1, run.Played(Chime0));
    }

    [Fact]
    public void The_title_list_opens_with_close_in_focus_and_its_rows_scroll_with_up_and_down_once_focused()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Step();
        // The menu has to be open first, because the button for the title list is on its board.
        host.Click(TitleRun.Sonota);
        host.Click(TitleRun.MenuBoard + "Syogo");
        host.Step();
        var keys = host.Runtime.Keyboard;
        Assert.Equal("btnClose", keys.Focused!.GameObject.Name);
        var list = host.Get(TitleRun.ListView).GetComponent<ScrollRect>()!;
        // This Up only carries the focus from the close button to the list. It does not scroll, so
        // the two Downs after it give exactly two steps.
        Tap(host, Key.Up);
        Assert.Same(list, keys.Focused);
        Tap(host, Key.Down);
        Tap(host, Key.Down);
        Assert.Equal(2 * list.ScrollSensitivity, list.VerticalOffset, 3);
        Tap(host, Key.Up);
        Assert.Equal(list.ScrollSensitivity, list.VerticalOffset, 3);
        // Far more presses than the list needs: the offset must stop at its maximum, compared here
        // without tolerance.
        for (int i = 0; i < 100; i++) Tap(host, Key.Down);
        Assert.Equal(list.MaxOffset, list.VerticalOffset);
        // Esc closes the list as its close button does.
        Tap(host, Key.Escape, 2);
        Assert.Null(host.Find(TitleRun.List));
        Assert.Equal(TitleScene.CanvasName, keys.Front!.GameObject.Name);
    }
}
