using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// What a player sees of replays: the Other menu's entry that watches the best game, the badge over a replay that
/// answers to the player while the recording plays, and the recording saved with a shared result.
/// </summary>
public class ReplayScreenTests
{
    private const string Entry = TitleRun.MenuBoard + "Replay";
    private const string Badge = ReplayCanvas.ObjectName + "/Safe/Frame/Badge";
    private const string BadgeClose = Badge + "/BtnClose";
    private const string NoticeLabel = "Notice Canvas/Safe/Frame/Panel/Label";
    private const string Tweet = "CanvasEnd/Safe/Frame/Waku/BtnTweet";
    private const string ButtonSound = "Sounds/SE/UI/pomu30";

    /// <summary>A game nobody touched (it scores 0), recorded once for all the tests here.</summary>
    private static readonly Lazy<byte[]> Untouched = new(() =>
    {
        using var stage = new Stage(seed: 5);
        Assert.True(stage.Host.RunUntil(() => Store(stage.Host).Files.ContainsKey(Replays.BestName), 60), "no award");
        return Store(stage.Host).Files[Replays.BestName];
    });

    private static MemoryReplayStore Store(HeadlessHost host) => (MemoryReplayStore)host.Runtime.Services.Replays;

    /// <summary>The title with the real stage behind it and the Other menu open; <paramref name="best"/> stored as the best game.</summary>
    private static TitleRun MenuWith(byte[]? best, string language = "English")
    {
        var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = language, Seed = 3 });
        SceneManager.Register(StageScene.Name, StageScene.Build);
        if (best != null) Store(run.Host).Files[Replays.BestName] = best;
        run.Landed();
        run.Host.Click(TitleRun.Sonota);
        Assert.True(run.Host.IsActive(TitleRun.Menu));
        return run;
    }

    private static Button EntryButton(HeadlessHost host) => host.Get(Entry).GetComponent<Button>()!;

    private static void Tap(HeadlessHost host, Key key) { host.PressKey(key); host.Step(); }

    /// <summary>The player's own pointer (not the recording's) goes to <paramref name="p"/> for one frame.</summary>
    private static void PlayerPointer(HeadlessHost host, Vector2 p, bool down)
    {
        Replays.Player!.SetMouse(p, down);
        host.Step();
    }

    [Theory]
    [InlineData("English", "Watch your best game")]
    [InlineData("Japanese", "ベストゲームを見る")]
    public void The_entry_is_faded_and_passed_by_without_a_best_game_and_plays_it_with_one(string language, string label)
    {
        var best = Untouched.Value;
        using (var run = MenuWith(best: null, language))
        {
            var host = run.Host;
            Assert.Equal(label, host.TextOf(Entry + "/lblReplay"));
            Assert.False(EntryButton(host).Interactable);
            Assert.Equal(DisabledLook.DisabledTint, host.Get(Entry).GetComponent<Image>()!.Color);
            Assert.Equal(ScreenParts.Brown * DisabledLook.DisabledTint, host.Get(Entry + "/lblReplay").GetComponent<Text>()!.Color);
            host.Click(Entry);
            Assert.True(host.IsActive(TitleRun.Menu));
            Assert.Null(host.Find("Notice Canvas"));
            // From the close button, Tab goes round the language, the switch, the review and the titles, and back.
            for (int i = 0; i < 5; i++) Tap(host, Key.Tab);
            Assert.Equal("btnClose", host.Runtime.Keyboard.Focused!.GameObject.Name);
            Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        }
        using (var run = MenuWith(best, language))
        {
            var host = run.Host;
            Assert.True(EntryButton(host).Interactable);
            Assert.Equal(Color.White, host.Get(Entry).GetComponent<Image>()!.Color);
            Assert.Equal(ScreenParts.Brown, host.Get(Entry + "/lblReplay").GetComponent<Text>()!.Color);
            for (int i = 0; i < 5; i++) Tap(host, Key.Tab);
            Assert.Equal("Replay", host.Runtime.Keyboard.Focused!.GameObject.Name);
            Tap(host, Key.Enter);
            host.Step();
            Assert.Equal(SceneNames.Stage, host.Runtime.ActiveSceneName);
            Assert.True(Replays.IsWatching);
            Assert.True(host.IsActive(Badge));
            Assert.Equal(language == "Japanese" ? "Images/stage/replay" : "Images/stage/en/replay", host.SpritePath(Badge + "/Label"));
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void A_best_game_that_cannot_be_played_is_refused_with_a_notice_and_the_menu_stays(string language)
    {
        using var run = MenuWith(Untouched.Value, language);
        var host = run.Host;
        byte[] damaged = "pomunade? no, a shopping list\n"u8.ToArray();
        Store(host).Files[Replays.BestName] = damaged;
        host.Click(Entry);
        Assert.Equal(Replays.Refusal(Replays.Read(damaged).Refusal, language == "Japanese"), host.TextOf(NoticeLabel));
        host.Step(3);
        Assert.True(host.IsActive(TitleRun.Menu));
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        Assert.False(Replays.IsWatching);
        Assert.False(EntryButton(host).Interactable);
    }

    [Fact]
    public void The_badge_answers_to_the_player_whose_pointer_never_reaches_the_stage_and_stays_over_the_result_until_closed()
    {
        using var run = MenuWith(Untouched.Value);
        var host = run.Host;
        host.Click(Entry);
        host.Step();
        Assert.True(Replays.IsWatching);
        int traceFrom = host.TraceSink.Lines.Count;
        Assert.True(host.RunUntil(() => host.IsActive("CanvasGame/Safe/Frame/StopButton"), 6));
        host.RunSeconds(1);

        // The player clicks the pause button, then rubs each slot in turn for a second: none of it reaches the stage.
        var pause = host.WorldPosition("CanvasGame/Safe/Frame/StopButton");
        PlayerPointer(host, new Vector2(pause.X, pause.Y), true);
        PlayerPointer(host, new Vector2(pause.X, pause.Y), false);
        host.Step();
        Assert.Null(host.Find("GameStop Canvas"));
        for (int frame = 0; frame < 360; frame++)
        {
            var target = host.Get("Slot" + frame / 60 % 3).GetComponent<PomuNadeController>()!.moveTarget.Transform.Position;
            var p = host.ScreenPointOf(target + new Vector3(frame / 5 % 2 == 0 ? 0.4f : -0.4f, StageScene.PictureLift, 0));
            PlayerPointer(host, p, frame % 60 < 55);
        }
        Assert.NotEqual(CursorShape.PointingHand, host.Runtime.Cursor);

        Assert.True(host.RunUntil(() => host.Runtime.Feed!.Finished, 40), "the recording never ended");
        host.RunSeconds(ReplayBadge.MoveSeconds + 3);
        Assert.DoesNotContain(host.TraceSink.Lines.Skip(traceFrom), l => l.Contains("\"stage.score\""));
        Assert.Contains(host.TraceSink.Lines.Skip(traceFrom), l => l.Contains("\"award\"") && l.Contains("\"score\":0"));
        Assert.True(host.IsActive(Badge));
        Assert.Equal(ReplayCanvas.ResultPlace, host.Get(Badge).RectTransform!.AnchoredPosition);
        // The result's own buttons, which the player could not press, are not shown: the badge is the way out.
        Assert.True(host.IsActive("CanvasEnd/Safe/Frame/Waku/SyogoBadge"));
        Assert.False(host.IsActive(Tweet));
        Assert.False(host.IsActive("CanvasEnd/Safe/Frame/Waku/BtnBack"));

        // The close button shows hover and press as any button does, for the player's pointer, and goes back to the title.
        var close = host.Get(BadgeClose).GetComponent<Button>()!;
        var at = host.WorldPosition(BadgeClose);
        PlayerPointer(host, new Vector2(at.X, at.Y), false);
        Assert.Equal(SelectionState.Highlighted, close.State);
        Assert.Equal(CursorShape.PointingHand, host.Runtime.Cursor);
        PlayerPointer(host, new Vector2(at.X, at.Y), true);
        Assert.Equal(SelectionState.Pressed, close.State);
        int sounds = run.Played(ButtonSound);
        PlayerPointer(host, new Vector2(at.X, at.Y), false);
        host.Step();
        Assert.Equal(sounds + 1, run.Played(ButtonSound));
        Assert.False(Replays.IsWatching);
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        Assert.Null(host.Find(ReplayCanvas.ObjectName));
    }

    [Fact]
    public void The_players_Esc_ends_the_replay_as_the_close_button_does()
    {
        using var run = MenuWith(Untouched.Value);
        var host = run.Host;
        host.Click(Entry);
        host.RunSeconds(2);
        Assert.True(host.IsActive(Badge));
        int sounds = run.Played(ButtonSound);
        Replays.Player!.TapKey(Key.Escape);
        host.Step(2);
        // The player's Esc is not the stage's: no pause window, the badge's close with its sound.
        Assert.Null(host.Find("GameStop Canvas"));
        Assert.Equal(sounds + 1, run.Played(ButtonSound));
        Assert.False(Replays.IsWatching);
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("English", "The replay is saved as ", "The replay could not be saved: ")]
    [InlineData("Japanese", "リプレイを保存しました：", "リプレイを保存できませんでした。")]
    public void Sharing_a_result_saves_its_recording_beside_the_picture_and_says_where_or_that_it_could_not(string language, string saved, string failed)
    {
        var dir = Directory.CreateTempSubdirectory("pomu-share-").FullName;
        try
        {
            using var host = GameHost.Create(new HeadlessOptions { Seed = 5, Language = language, DataPath = dir });
            host.LoadScene(SceneNames.Stage);
            Assert.True(host.RunUntil(() => host.IsActive(Tweet), 60), "the share button never showed");
            host.Click(Tweet);
            var (picture, _, _, note) = Assert.Single(host.Share.Shared);
            string recording = Path.Combine(dir, "ssimage" + Replays.RecordingExtension);
            Assert.Equal(Path.ChangeExtension(Path.GetFullPath(picture!), Replays.RecordingExtension), recording);
            Assert.Equal(Store(host).Files[Replays.LastName], File.ReadAllBytes(recording));
            Assert.Equal(saved + recording, note);
            Assert.True(Replays.Read(File.ReadAllBytes(recording)).File != null);

            // A folder that takes no file: the share goes on, and its notice says the recording was not saved.
            host.Device.DataPath = Path.Combine(dir, "gone");
            host.Click(Tweet);
            Assert.Equal(2, host.Share.Shared.Count);
            Assert.StartsWith(failed, host.Share.Shared[1].note);
            if (language == "Japanese") Assert.Equal(failed, host.Share.Shared[1].note);
            Assert.False(Directory.Exists(Path.Combine(dir, "gone")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
