/*
 * Runs the game headlessly and checks its start-up: the logo scene builds a registry, the registry
 * preloads the manager and the gesture input, the manager loads its text tables, and the logo
 * gives way to the title scene. Each start-up test makes a host, moves time forward with Step or
 * RunSeconds, then reads static entry points such as SceneManager and GameManager.instance. The
 * host must therefore exist before those statics are read, and a requested scene change is checked
 * only after stepping. The screen classification tests at the end need no host, as they call
 * static functions with explicit sizes.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// Covers behaviour that needs a running host. The tests share process-wide statics, which works
/// within this class because xUnit runs the tests of one class one after another.
/// </summary>
public class AppStartTests
{
    [Fact]
    public void The_first_scene_preloads_the_manager_and_the_gesture_input_once_under_the_registry()
    {
        using var host = GameHost.Started();
        Assert.Equal("Title_Logo", SceneManager.ActiveSceneName);
        Assert.NotNull(GameDefines.instance);
        Assert.True(GameDefines.instance!.blStarted);
        // Checks identity, not just presence: the static instance has to be the very component
        // sitting below GameDefines in the hierarchy.
        Assert.Same(GameManager.instance, host.Get("GameDefines/GameManager").GetComponent<GameManager>());
        Assert.Same(InputGestureManager.Instance, host.Get("GameDefines/InputGestureManager").GetComponent<InputGestureManager>());
        Assert.Contains("Preload GameManager", host.Logs);
        Assert.Contains("Preload InputGestureManager", host.Logs);
        // IndexOf gives -1 for a missing line, which would pass this comparison for the manager.
        // The two Contains checks above rule that out, so this one tests order alone.
        Assert.True(host.Logs.IndexOf("Preload GameManager") < host.Logs.IndexOf("Preload InputGestureManager"));
    }

    /// <summary>
    /// Expected values come from parsing the repository's own text files with TextFileCommon, so
    /// editing a table does not break the test. What is tested is which file feeds which member,
    /// not the parser itself.
    /// </summary>
    [Fact]
    public void The_manager_loads_the_string_table_the_title_table_and_the_count_base_at_start()
    {
        using var host = GameHost.Started();
        var gm = GameManager.instance!;
        var strings = TextFileCommon.ParseDictionary(Repo.Text("Texts/LocalizedStringEN"));
        Assert.Equal(strings["Info_Review"], gm.LocalizedString("Info_Review"));
        Assert.Equal(TextFileCommon.ParseSyogoTable(Repo.Text("Texts/syogoallEN")), gm.syogoDataList);
        Assert.Equal(TextFileCommon.ParseCountBase(Repo.Text("Texts/countbase")), gm.syogoCountList);
    }

    [Fact]
    public void A_japanese_device_reads_the_japanese_tables()
    {
        using var host = GameHost.Started(new HeadlessOptions { Language = "Japanese" });
        var gm = GameManager.instance!;
        Assert.True(gm.isJapanese());
        Assert.Equal(TextFileCommon.ParseDictionary(Repo.Text("Texts/LocalizedStringJP"))["Info_Syogo"], gm.LocalizedString("Info_Syogo"));
        Assert.Equal(TextFileCommon.ParseSyogoTable(Repo.Text("Texts/syogoall")), gm.syogoDataList);
    }

    /// <summary>
    /// The match on the language name is exact: the lower-case "japanese" row has to end up with
    /// the English tables just like French or Chinese.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Chinese")]
    [InlineData("japanese")]
    public void Every_other_language_reads_the_english_tables(string language)
    {
        using var host = GameHost.Started(new HeadlessOptions { Language = language });
        var gm = GameManager.instance!;
        Assert.False(gm.isJapanese());
        Assert.Equal(TextFileCommon.ParseDictionary(Repo.Text("Texts/LocalizedStringEN"))["Info_Syogo"], gm.LocalizedString("Info_Syogo"));
        Assert.Equal(TextFileCommon.ParseSyogoTable(Repo.Text("Texts/syogoallEN")), gm.syogoDataList);
    }

    /// <summary>
    /// Japanese pictures sit directly in their folder, and other languages read from an "en"
    /// subfolder of it. For folder "stage" and name "nokori", that gives Images/stage/nokori or
    /// Images/stage/en/nokori.
    /// </summary>
    [Theory]
    [InlineData("Japanese", "Images/title/title", "Images/stage/nokori")]
    [InlineData("English", "Images/title/en/title", "Images/stage/en/nokori")]
    [InlineData("French", "Images/title/en/title", "Images/stage/en/nokori")]
    public void Pictures_with_writing_follow_the_language(string language, string title, string nokori)
    {
        using var host = GameHost.Started(new HeadlessOptions { Language = language });
        Assert.Equal(title, GameManager.instance!.LocalizedImagePath("title", "title"));
        Assert.Equal(nokori, GameManager.instance.LocalizedImagePath("stage", "nokori"));
    }

    [Fact]
    public void The_language_is_asked_afresh_at_every_use()
    {
        using var host = GameHost.Started();
        Assert.False(GameManager.instance!.isJapanese());
        // Changes the device while the manager is already running. The next call must see it
        // without a step or a reload, so caching the answer at start would fail here.
        host.Device.SystemLanguage = "Japanese";
        Assert.True(GameManager.instance.isJapanese());
    }

    /// <summary>
    /// A null entry leaves that table out of the fixture while the other shipped tables stay. The
    /// dictionary is then null, lookups give an empty string instead of throwing, and the later
    /// title table must still load.
    /// </summary>
    [Fact]
    public void Without_its_string_table_the_game_runs_on_and_every_text_is_empty()
    {
        using var res = FixtureResources.WithShippedTables(new() { ["Texts/LocalizedStringEN"] = null });
        using var host = GameHost.Started(new HeadlessOptions { ResourcesRoot = res.Root });
        Assert.Null(GameManager.instance!.localizedStrings);
        Assert.Equal("", GameManager.instance.LocalizedString("Info_Review"));
        Assert.NotEmpty(GameManager.instance.syogoDataList);
    }

    [Fact]
    public void Loading_the_first_scene_again_keeps_the_first_registry_and_preloads_nothing_more()
    {
        using var host = GameHost.Started();
        var first = GameDefines.instance;
        var manager = GameManager.instance;
        // The scene builds its own GameDefines again, so this load creates a rival to the
        // surviving registry. The newcomer has to log one line, disappear, and leave the preload
        // list unprocessed.
        SceneManager.LoadScene("Title_Logo");
        host.Step(3);
        Assert.Single(host.Logs, "GameDefines Already.");
        Assert.Same(first, GameDefines.instance);
        Assert.Same(manager, GameManager.instance);
        Assert.Single(GameObject.AllLive, o => o.GetComponent<GameDefines>() != null);
        Assert.Single(GameObject.AllLive, o => o.GetComponent<GameManager>() != null);
        Assert.Single(host.Logs, "Preload GameManager");
    }

    /// <summary>
    /// Both templates create an object called "Twin" under different template paths, which shows
    /// that the object's name is the key for duplicates, not the path. The null between them must
    /// be skipped without ending the loop, though only the outcome of one Twin is visible.
    /// </summary>
    [Fact]
    public void A_preload_list_with_a_repeated_name_or_an_empty_entry_makes_one_object_per_name()
    {
        using var host = GameHost.Create();
        // Only this variant carries DontDestroyMe, which serves as a marker: finding it on the
        // survivor proves that the first entry in the list won.
        Resources.RegisterTemplate("Test/Twin A", () => { var go = new GameObject("Twin"); go.AddComponent<DontDestroyMe>(); return go; });
        Resources.RegisterTemplate("Test/Twin B", () => new GameObject("Twin"));
        SceneManager.Register("preload test", () =>
        {
            var defines = new GameObject("GameDefines").AddComponent<GameDefines>();
            // The list is filled right after AddComponent, while the scene is still being built,
            // so preloading has to read it later than the moment the component is added.
            defines.LoadList_Preload = [Resources.Load<GameObject>("Test/Twin A"), null, Resources.Load<GameObject>("Test/Twin B")];
        });
        host.LoadScene("preload test");
        host.Step();
        var twins = GameObject.AllLive.Where(o => o.Name == "Twin").ToList();
        var twin = Assert.Single(twins);
        Assert.NotNull(twin.GetComponent<DontDestroyMe>());
        Assert.Equal("GameDefines", twin.Transform.Parent!.GameObject.Name);
        Assert.Equal(new[] { "Twin" }, GameDefines.instance!.loadedObjectList_Preload.Keys);
    }

    [Fact]
    public void The_preloaded_objects_survive_scene_changes()
    {
        using var host = GameHost.Started();
        GameHost.EmptyScene("stage");
        SceneManager.LoadScene("stage");
        host.Step(2);
        Assert.Equal("stage", SceneManager.ActiveSceneName);
        Assert.True(GameManager.instance.Exists());
        Assert.True(InputGestureManager.Instance.Exists());
        Assert.NotNull(host.Find("GameDefines/GameManager"));
        // The logo object is the counter-check: it belongs to the old scene and must be gone,
        // which shows that the scene really was replaced and the others survived it.
        Assert.Null(host.Find("TitleLogo"));
    }

    [Fact]
    public void The_logo_stays_when_there_is_no_title_scene()
    {
        // A run that knows only the logo scene (and the templates it preloads).
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        AppTemplates.Register();
        PresentationTemplates.Register();
        SceneManager.Register(TitleLogoScene.Name, TitleLogoScene.Build);
        host.LoadScene(GameScenes.FirstScene);
        // Five seconds is well past the moment, between 1.4 and 1.6 seconds, at which the logo
        // would otherwise move on.
        host.RunSeconds(5);
        Assert.Equal("Title_Logo", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_logo_moves_on_to_the_game_s_title_scene()
    {
        using var host = GameHost.Started();
        host.RunSeconds(1.6);
        Assert.Equal("title", SceneManager.ActiveSceneName);
        Assert.NotNull(host.Find("Title Canvas"));
    }

    /// <summary>
    /// Brackets the logo's duration: still showing at 1.4 seconds, replaced by 1.4 + 0.2 = 1.6.
    /// Changing the delay to a value outside that range breaks this test. The empty title scene
    /// keeps the real title's content out of it.
    /// </summary>
    [Fact]
    public void The_logo_shows_for_a_moment_and_then_the_title_scene_opens()
    {
        using var host = GameHost.Create();
        GameHost.EmptyScene("title");
        host.LoadScene("Title_Logo");
        host.RunSeconds(1.4);
        Assert.Equal("Title_Logo", SceneManager.ActiveSceneName);
        host.RunSeconds(0.2);
        Assert.Equal("title", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_logo_picture_is_shown()
    {
        using var host = GameHost.Started();
        // The picture path is kept without its extension, so ".png" is added only to look for the
        // file on disk.
        Assert.True(File.Exists(Path.Combine(Repo.Resources, TitleLogoScene.LogoPicture + ".png")));
        Assert.Equal(TitleLogoScene.LogoPicture, host.SpritePath("Logo Canvas/Logo"));
        Assert.True(host.IsVisible("Logo Canvas/Logo"));
    }

    [Fact]
    public void Without_its_picture_the_logo_scene_runs_plain()
    {
        // Holds just the three text tables the English start reads and no images, so the missing
        // picture is the only thing under test.
        using var bare = new FixtureResources(new() { ["Texts/LocalizedStringEN"] = Repo.Text("Texts/LocalizedStringEN"), ["Texts/syogoallEN"] = Repo.Text("Texts/syogoallEN"), ["Texts/countbase"] = Repo.Text("Texts/countbase") });
        using var plain = GameHost.Started(new HeadlessOptions { ResourcesRoot = bare.Root });
        // One second is short enough that the logo scene is still active, so the picture is hidden
        // because it is missing and not because the scene has changed.
        plain.RunSeconds(1);
        Assert.False(plain.IsVisible("Logo Canvas/Logo"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.5f)]
    public void A_new_scene_sets_a_slowed_or_stopped_clock_back_to_normal_in_its_first_frame(float scale)
    {
        using var host = GameHost.Started();
        GameHost.EmptyScene("title");
        host.Step();
        Time.TimeScale = scale;
        SceneManager.LoadScene("title");
        // This step performs the scene change but leaves the scale as it was. The reset to 1
        // belongs to the following step, the new scene's first frame, so the two steps cannot be
        // merged.
        host.Step();
        Assert.Equal("title", SceneManager.ActiveSceneName);
        Assert.Equal(scale, Time.TimeScale);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Limits the reset from both sides: five frames without a scene change leave a stopped clock
    /// at 0, and a scene change leaves a scale of 2 untouched. Only scales below normal are raised.
    /// </summary>
    [Fact]
    public void Within_a_scene_the_clock_is_left_alone_and_a_fast_clock_is_never_slowed()
    {
        using var host = GameHost.Started();
        GameHost.EmptyScene("title");
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 2f;
        SceneManager.LoadScene("title");
        host.Step(2);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void A_release_build_writes_no_log_line()
    {
        using var host = GameHost.Started(new HeadlessOptions { DevelopmentBuild = false });
        // Loading the logo scene again takes the duplicate registry path, which logs in a
        // development build, and two seconds also covers the move to the title. The empty log thus
        // spans several places that would write.
        SceneManager.LoadScene("Title_Logo");
        host.RunSeconds(2);
        Assert.Empty(host.Logs);
        Assert.False(Debug.IsEnable());
    }

    [Theory]
    [InlineData(1136, 640, "MY_SCREEN_LAYOUT.wideCenter")]
    [InlineData(960, 640, "MY_SCREEN_LAYOUT.heightBigCenter")]
    [InlineData(1080, 1920, "MY_SCREEN_LAYOUT.heightBigCenter")]
    public void The_screen_class_is_logged_once_at_start(int width, int height, string line)
    {
        using var host = GameHost.Started(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step(10);
        // Counts by prefix, so a second line naming a different class would fail too, as would
        // logging again during the ten extra frames.
        Assert.Single(host.Logs, l => l.StartsWith("MY_SCREEN_LAYOUT."));
        Assert.Contains(line, host.Logs);
    }

    [Fact]
    public void An_ipad_shaped_screen_is_classified_without_a_log_line()
    {
        // 1536 / 2048 = 0.75, in the middle of the iPad band. This class is set on the manager
        // but, unlike the others tested above, produces no log line.
        using var host = GameHost.Started(new HeadlessOptions { ScreenWidth = 2048, ScreenHeight = 1536 });
        Assert.Equal(MY_SCREEN_LAYOUT.IPAD, GameManager.instance!.myLayout);
        Assert.DoesNotContain(host.Logs, l => l.StartsWith("MY_SCREEN_LAYOUT"));
    }

    /// <summary>
    /// The search is case-sensitive: "iPad13,4" matches and "ipad" does not. No scene is loaded,
    /// since isIPad is static and reads the device model set just before.
    /// </summary>
    [Theory]
    [InlineData("iPad13,4", true)]
    [InlineData("iPhone15,2", false)]
    [InlineData("ipad", false)]
    [InlineData("Headless", false)]
    public void The_ipad_test_looks_for_ipad_in_the_model(string model, bool expected)
    {
        using var host = GameHost.Create();
        host.Device.Model = model;
        Assert.Equal(expected, GameManager.isIPad);
    }

    [Fact]
    public void ClickDisable_notes_an_overlay_window()
    {
        using var host = GameHost.Started();
        GameManager.instance!.ClickDisable(true);
        Assert.True(GameManager.instance.isOverlayWindow);
        GameManager.instance.ClickDisable(false);
        Assert.False(GameManager.instance.isOverlayWindow);
    }

    [Fact]
    public void A_second_singleton_removes_only_itself()
    {
        using var host = GameHost.Started();
        var first = InputGestureManager.Instance;
        var other = new GameObject("Other");
        var second = other.AddComponent<InputGestureManager>();
        host.Step();
        Assert.False(second.Exists());
        // Only the surplus component goes. Its GameObject stays, because it may carry other
        // components that have nothing to do with the singleton.
        Assert.True(other.Exists());
        Assert.Same(first, InputGestureManager.Instance);
    }

    [Fact]
    public void A_singleton_is_found_again_after_the_one_in_use_is_gone()
    {
        using var host = GameHost.Started();
        EngineObject.Destroy(host.Get("GameDefines/InputGestureManager"));
        host.Step();
        // After the destroyed object is gone the property must give a real null, not a stale
        // reference. The replacement is then found with no step in between.
        Assert.Null(InputGestureManager.Instance);
        var replacement = new GameObject("Replacement").AddComponent<InputGestureManager>();
        Assert.Same(replacement, InputGestureManager.Instance);
    }

    [Fact]
    public void DontDestroyMe_keeps_its_object_through_a_scene_change()
    {
        using var host = GameHost.Started();
        GameHost.EmptyScene("title");
        new GameObject("Keeper").AddComponent<DontDestroyMe>();
        new GameObject("Scene only");
        // Gives the new component a frame to run before the change is requested. "Scene only" is
        // the control that shows unmarked objects are dropped.
        host.Step();
        SceneManager.LoadScene("title");
        host.Step();
        Assert.NotNull(host.Find("Keeper"));
        Assert.Null(host.Find("Scene only"));
    }
}

/// <summary>
/// Tests the classification as plain arithmetic on height divided by width, so wide screens have
/// small ratios and upright ones exceed 1.
/// </summary>
public class ScreenShapeTests
{
    /// <summary>
    /// As height over width these are 640/960 = 0.6667, 640/1136 = 0.5634 and 768/1024 = 0.75. The
    /// first is the limit below which a screen counts as wide.
    /// </summary>
    private static readonly Vector2 Aspect = new(960, 640), Big = new(1136, 640), Ipad = new(1024, 768);

    /// <summary>
    /// Examples: 1080/1920 = 0.5625 is below 0.6667, so wideCenter; 1640/2360 = 0.695 is above it
    /// but outside the iPad band, so heightBigCenter. The band applies only to landscape shapes:
    /// 1024x768 gives 0.75, while 768x1024 gives 1.33.
    /// </summary>
    [Theory]
    [InlineData(1000, 740, MY_SCREEN_LAYOUT.IPAD)]
    [InlineData(1000, 760, MY_SCREEN_LAYOUT.IPAD)]
    [InlineData(2048, 1536, MY_SCREEN_LAYOUT.IPAD)]
    [InlineData(1024, 768, MY_SCREEN_LAYOUT.IPAD)]
    [InlineData(1000, 739, MY_SCREEN_LAYOUT.heightBigCenter)]
    [InlineData(1000, 761, MY_SCREEN_LAYOUT.heightBigCenter)]
    [InlineData(2360, 1640, MY_SCREEN_LAYOUT.heightBigCenter)]
    [InlineData(960, 640, MY_SCREEN_LAYOUT.heightBigCenter)]
    [InlineData(1920, 1080, MY_SCREEN_LAYOUT.wideCenter)]
    [InlineData(1136, 640, MY_SCREEN_LAYOUT.wideCenter)]
    [InlineData(2436, 1125, MY_SCREEN_LAYOUT.wideCenter)]
    [InlineData(1080, 1920, MY_SCREEN_LAYOUT.heightBigCenter)]
    [InlineData(768, 1024, MY_SCREEN_LAYOUT.heightBigCenter)]
    public void Screens_fall_into_their_class_with_the_default_reference_sizes(int width, int height, MY_SCREEN_LAYOUT expected)
    {
        Assert.Equal(expected, GameManager.ClassifyScreen(width, height, Aspect, Big, Ipad));
    }

    [Fact]
    public void Exactly_two_thirds_is_heightBigCenter_and_the_float_just_below_is_wideCenter()
    {
        // Dividing as floats gives the same value as the Aspect limit, so this hits the boundary
        // exactly. The limit itself is not wide, and one float step lower is, which fixes the
        // comparison as strictly less than.
        float twoThirds = 640f / 960f;
        Assert.Equal(MY_SCREEN_LAYOUT.heightBigCenter, GameManager.ClassifyRatio(twoThirds, Aspect, Big, Ipad));
        Assert.Equal(MY_SCREEN_LAYOUT.wideCenter, GameManager.ClassifyRatio(MathF.BitDecrement(twoThirds), Aspect, Big, Ipad));
    }

    [Fact]
    public void The_ipad_band_edges_are_inside_as_32_bit_floats()
    {
        // 0.74f is a little above 0.74 and 0.76f a little below 0.76: both lie inside the open band.
        Assert.Equal(MY_SCREEN_LAYOUT.IPAD, GameManager.ClassifyRatio(0.74f, Aspect, Big, Ipad));
        Assert.Equal(MY_SCREEN_LAYOUT.IPAD, GameManager.ClassifyRatio(0.76f, Aspect, Big, Ipad));
        // One float step outward on either side already leaves the band, so widening it or
        // comparing in a different precision would show up here.
        Assert.Equal(MY_SCREEN_LAYOUT.heightBigCenter, GameManager.ClassifyRatio(MathF.BitDecrement(0.74f), Aspect, Big, Ipad));
        Assert.Equal(MY_SCREEN_LAYOUT.heightBigCenter, GameManager.ClassifyRatio(MathF.BitIncrement(0.76f), Aspect, Big, Ipad));
    }

    /// <summary>
    /// Swapping the two reference sizes makes heightCenter reachable: 0.6 is not below 0.5634 but
    /// is below 0.6667. With the default sizes the wide limit is the higher one, so every ratio
    /// under the other limit is already wide and this class cannot occur.
    /// </summary>
    [Theory]
    [InlineData(0.55f, MY_SCREEN_LAYOUT.wideCenter)]
    [InlineData(0.6f, MY_SCREEN_LAYOUT.heightCenter)]
    [InlineData(0.6667f, MY_SCREEN_LAYOUT.heightBigCenter)]
    public void With_the_big_reference_taller_than_the_normal_one_the_band_between_is_heightCenter(float ratio, MY_SCREEN_LAYOUT expected)
    {
        // w = 640 / 1136 = 0.5634, b = 640 / 960 = 0.6667
        Assert.Equal(expected, GameManager.ClassifyRatio(ratio, new Vector2(1136, 640), new Vector2(960, 640), Ipad));
    }

    /// <summary>
    /// Zero width and height give no meaningful ratio. The result must still be a class, the same
    /// one upright screens get, and not an exception.
    /// </summary>
    [Fact]
    public void A_screen_without_size_does_not_break_the_classification()
    {
        Assert.Equal(MY_SCREEN_LAYOUT.heightBigCenter, GameManager.ClassifyScreen(0, 0, Aspect, Big, Ipad));
    }
}
