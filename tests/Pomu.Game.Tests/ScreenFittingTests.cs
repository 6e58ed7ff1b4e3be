/*
 * Checks how the picture is fitted to screens of different shapes, from viewport arithmetic up to
 * whole scenes. The first tests call ScreenFit and GameManager directly, the next put cameras into
 * small registered scenes and read their viewports after a frame, and the last run the title and
 * the stage. Viewports are fractions of the screen counted from the bottom left, while the title
 * and bar checks work in pixels. AssertFitted holds the checks that the title tests repeat for
 * each screen size.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The fitting of the picture to the screen: the viewports' arithmetic and the fitted scenes.</summary>
public class ScreenFittingTests
{
    /// <summary>
    /// Reference sizes as width × height, giving the shapes 1.5, 1.775 and about 1.333.
    /// </summary>
    private static readonly Vector2 Aspect = new(960, 640), AspectBig = new(1136, 640), AspectIPAD = new(1024, 768);

    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Width, actual.Width, 5);
        Assert.Equal(expected.Height, actual.Height, 5);
    }

    /// <summary>
    /// The first row keeps 960 × 640 on a wide screen: 1080 × 1.5 = 1620 of 1920 pixels is 0.84375,
    /// and half of the spare 0.15625 goes to each side. The last keeps 1136 × 640 on a tall one:
    /// 1080 / 1.775 = 608.45 of 1920 is 0.3169. The 4:3 screen already has its reference shape and
    /// is filled.
    /// </summary>
    public static TheoryData<int, int, MY_SCREEN_LAYOUT, float, float, float, float> AspectCases => new()
    {
        { 1920, 1080, MY_SCREEN_LAYOUT.wideCenter, 0.078125f, 0, 0.84375f, 1 },
        { 2048, 1536, MY_SCREEN_LAYOUT.IPAD, 0, 0, 1, 1 },
        { 1080, 1920, MY_SCREEN_LAYOUT.heightBigCenter, 0, 0.3415493f, 1, 0.3169014f },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void The_class_camera_keeps_its_reference_shape(int w, int h, MY_SCREEN_LAYOUT layout, float x, float y, float vw, float vh)
    {
        Assert.Equal(layout, GameManager.ClassifyScreen(w, h, Aspect, AspectBig, AspectIPAD));
        Near(new Rect(x, y, vw, vh), ScreenFit.AspectViewport(layout, (float)h / w, Aspect, AspectBig, AspectIPAD));
    }

    [Fact]
    public void The_height_center_class_keeps_the_shape_of_the_first_reference_size()
    {
        // r = 0.8 with aspect 960 × 640: h = 0.6667 / 0.8.
        Near(new Rect(0, (1 - 0.8333333f) / 2, 1, 0.8333333f), ScreenFit.AspectViewport(MY_SCREEN_LAYOUT.heightCenter, 0.8f, Aspect, AspectBig, AspectIPAD));
    }

    /// <summary>
    /// The base shape is 2:3. At 1080 × 1920 it needs 1620 of the height, 0.84375, and CENTER, DOWN
    /// and UP place the spare 0.15625. At 768 × 1024 it needs 682.67 of the width, 0.8889, and LEFT
    /// and RIGTH place the spare. An alignment along the axis without spare room means no fitting:
    /// the camera keeps the whole screen.
    /// </summary>
    public static TheoryData<int, int, CameraAspect.ALIGN, float, float, float, float> BaseCases => new()
    {
        { 1080, 1920, CameraAspect.ALIGN.CENTER, 0, 0.078125f, 1, 0.84375f },
        { 1080, 1920, CameraAspect.ALIGN.DOWN, 0, 0, 1, 0.84375f },
        { 1080, 1920, CameraAspect.ALIGN.UP, 0, 0.15625f, 1, 0.84375f },
        { 1080, 1920, CameraAspect.ALIGN.LEFT, 0, 0, 1, 1 },
        { 1080, 1920, CameraAspect.ALIGN.RIGTH, 0, 0, 1, 1 },
        { 768, 1024, CameraAspect.ALIGN.CENTER, 0.0555556f, 0, 0.8888889f, 1 },
        { 768, 1024, CameraAspect.ALIGN.LEFT, 0, 0, 0.8888889f, 1 },
        { 768, 1024, CameraAspect.ALIGN.RIGTH, 0.1111111f, 0, 0.8888889f, 1 },
        { 768, 1024, CameraAspect.ALIGN.UP, 0, 0, 1, 1 },
        { 768, 1024, CameraAspect.ALIGN.DOWN, 0, 0, 1, 1 },
        { 640, 960, CameraAspect.ALIGN.CENTER, 0, 0, 1, 1 },
    };

    /// <summary>The default base size (640 × 960) on a real camera of a scene: its viewport after the first frame.</summary>
    [Theory]
    [MemberData(nameof(BaseCases))]
    public void The_base_size_camera_fits_and_aligns_as_asked(int w, int h, CameraAspect.ALIGN align, float x, float y, float vw, float vh)
    {
        using var host = GameHost.Create(new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        Camera? camera = null;
        SceneManager.Register("fit", () =>
        {
            camera = new GameObject("cam").AddComponent<Camera>();
            camera.AddComponent<CameraAspect>().screenAligh = align;
        });
        host.LoadScene("fit");
        host.Step();
        Near(new Rect(x, y, vw, vh), camera!.Rect);
        // The background camera is there even when the fitted one fills the screen. Its empty
        // culling mask means it draws no objects, and its low depth puts it behind the fitted
        // camera.
        var back = Assert.Single(host.Runtime.Cameras, c => c.GameObject.Name == ScreenFit.BackgroundCameraName);
        Assert.Equal(new Color(0, 0, 1, 1), back.BackgroundColor);
        Assert.Equal(-99, back.Depth);
        Assert.Equal(0, back.CullingMask);
        Near(new Rect(0, 0, 1, 1), back.Rect);
    }

    [Fact]
    public void Cameras_of_one_class_share_one_background_camera_and_each_class_makes_its_own_in_each_scene()
    {
        using var host = GameHost.Started();
        // Three cameras but two background cameras: a blue one shared by a and b, which carry
        // CameraAspect, and a black one for the AspectCamera on c.
        SceneManager.Register("two", () =>
        {
            new GameObject("a").AddComponent<Camera>().AddComponent<CameraAspect>();
            new GameObject("b").AddComponent<Camera>().AddComponent<CameraAspect>();
            var c = new GameObject("c").AddComponent<Camera>();
            c.AddComponent<AspectCamera>();
        });
        // The second visit shows that the background cameras are made anew with the scene: one
        // kept from the first visit would raise the count, and one remembered but destroyed would
        // lower it.
        for (int visit = 0; visit < 2; visit++)
        {
            SceneManager.LoadScene("two");
            host.Step(2);
            var backs = host.Runtime.Cameras.Where(c => c.GameObject.Name == ScreenFit.BackgroundCameraName).ToList();
            Assert.Equal(2, backs.Count);
            Assert.Contains(backs, c => c.BackgroundColor == new Color(0, 0, 1, 1));
            Assert.Contains(backs, c => c.BackgroundColor == new Color(0, 0, 0, 1));
        }
    }

    [Fact]
    public void Without_an_application_manager_the_class_camera_is_left_as_it_is_but_the_background_camera_is_made()
    {
        // At this size a fit would narrow the viewport to 0.84375, so the full rectangle below
        // proves that none was applied.
        using var host = GameHost.Create(new HeadlessOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        Camera? camera = null;
        SceneManager.Register("bare", () => (camera = new GameObject("cam").AddComponent<Camera>()).AddComponent<AspectCamera>());
        host.LoadScene("bare");
        host.Step();
        Near(new Rect(0, 0, 1, 1), camera!.Rect);
        Assert.Single(host.Runtime.Cameras, c => c.GameObject.Name == ScreenFit.BackgroundCameraName);
    }

    public static TheoryData<int, int> ScreenSizes => new() { { 1136, 640 }, { 1920, 1080 }, { 800, 600 }, { 1080, 1920 }, { 2560, 1080 } };

    /// <summary>
    /// On every screen the title's camera shows the whole 1136 × 640 picture undistorted, and the canvas's frame
    /// covers exactly that picture: nothing of the screen's elements reaches into the bars.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void The_title_s_picture_and_its_elements_share_one_fitted_rectangle(int w, int h)
    {
        using var run = new TitleRun(new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        run.Landed();
        AssertFitted(run, w, h);
    }

    /// <summary>
    /// Needs a frame to have run since the last size change, because the camera and the canvas are
    /// refitted while the host runs.
    /// </summary>
    private static void AssertFitted(TitleRun run, int w, int h)
    {
        var camera = Camera.Main!;
        var pr = camera.PixelRect;
        Assert.Equal(1136f / 640f, pr.Width / pr.Height, 2);
        Assert.True(Math.Abs(pr.Width - w) < 1 || Math.Abs(pr.Height - h) < 1, "the picture touches two edges of the screen");
        Assert.Equal(11.36f, camera.WorldView.Width, 2);
        var (left, bottom, right, top) = run.Edges("Title Canvas/Safe/Frame");
        Assert.Equal(pr.X, left, 0);
        Assert.Equal(pr.Y, bottom, 0);
        Assert.Equal(pr.XMax, right, 0);
        Assert.Equal(pr.YMax, top, 0);
        // The frame clips what it holds to the picture, and every element at rest lies inside it.
        Assert.NotNull(run.Host.Get("Title Canvas/Safe/Frame").GetComponent<RectMask>());
        foreach (var image in run.Host.Get("Title Canvas/Safe/Frame").GetComponentsInChildren<Image>())
        {
            // A tweening element may still be on its way in from outside the frame, so its place
            // says nothing of the layout yet.
            if (Tweens.IsTweening(image.GameObject)) continue;
            var (l, b, r, t) = run.Edges(image.GameObject.Path);
            Assert.True(l >= pr.X - 1 && r <= pr.XMax + 1 && b >= pr.Y - 1 && t <= pr.YMax + 1, image.GameObject.Name);
        }
    }

    [Fact]
    public void Resizing_the_screen_during_the_fade_and_the_fall_fits_everything_again()
    {
        using var run = new TitleRun();
        var host = run.Host;
        host.RunSeconds(0.5);
        // The sizes change at 0.5, 0.8 and 1.1 s, so each change lands while the title is still
        // moving in.
        foreach (var (w, h) in new[] { (1080, 1920), (2560, 1080), (800, 600) })
        {
            host.Runtime.Screen.Width = w;
            host.Runtime.Screen.Height = h;
            host.RunSeconds(0.3);
            AssertFitted(run, w, h);
        }
        // 800 × 600 is 4:3, the shape of the IPAD class, so the class has followed the last
        // resize.
        Assert.Equal(MY_SCREEN_LAYOUT.IPAD, GameManager.instance!.myLayout);
        run.Landed();
        Assert.Equal(150f, host.Get(TitleRun.Logo).Transform.LocalPosition.Y);
        host.Runtime.Screen.Width = 1920;
        host.Runtime.Screen.Height = 1080;
        host.Step();
        AssertFitted(run, 1920, 1080);
        Assert.Equal(MY_SCREEN_LAYOUT.wideCenter, GameManager.instance.myLayout);
    }

    [Fact]
    public void The_safe_panels_are_tied_to_the_whole_screen_and_again_after_a_resize()
    {
        using var run = new TitleRun();
        var host = run.Host;
        var safe = host.Get("Title Canvas/Safe").RectTransform!;
        host.Step();
        // A value the fitting would not set serves as a marker: it survives while the screen stays
        // the same and is overwritten when the anchors are next applied.
        safe.AnchorMin = new Vector2(0.2f, 0.2f);
        host.Step();
        // The rectangle has not changed since the first frame: nothing is applied again.
        Assert.Equal(new Vector2(0.2f, 0.2f), safe.AnchorMin);
        host.Runtime.Screen.Width = 1080;
        host.Runtime.Screen.Height = 1920;
        host.Step();
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(Vector2.One, safe.AnchorMax);
    }

    /// <summary>
    /// The picture's shape is 1.775. 1136 × 640 matches it and has no bars, 800 × 600 is narrower
    /// and leaves about 75 pixels above and below, and 2560 × 1080 is wider and leaves bars at the
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(1136, 640, false, false)]
    [InlineData(640, 1136, true, false)]
    [InlineData(800, 600, true, false)]
    [InlineData(2560, 1080, false, true)]
    public void The_bars_carry_the_scenery_where_the_picture_leaves_them(int w, int h, bool above, bool beside)
    {
        using var host = GameHost.Create(new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        host.LoadScene(SceneNames.Stage);
        host.Step(2);
        bool Shown(string bar) => host.Get("Bars/Room/" + bar).ActiveSelf;
        Assert.Equal(above, Shown("Top") && Shown("Bottom"));
        Assert.Equal(beside, Shown("Left") && Shown("Right"));
        var camera = Camera.Main!.PixelRect;
        if (above)
        {
            // The sky's bar reaches from the picture's top to the screen's; the grass's from its bottom to the screen's.
            var corners = new Vector3[4];
            ((RectTransform)host.Get("Bars/Room/Top").Transform).GetWorldCorners(corners);
            Assert.Equal(h, corners[1].Y, 0);
            // The bar may overlap the picture by up to one pixel but may not start above it, which
            // would leave a gap.
            Assert.InRange(corners[0].Y, camera.YMax - 1, camera.YMax);
            Assert.Equal(StageScene.Bars.Top, host.Get("Bars/Room/Top").GetComponent<Image>()!.Color);
        }
        if (beside)
        {
            // Beside the picture its scenery goes on, at the picture's scale, against its edge.
            var corners = new Vector3[4];
            ((RectTransform)host.Get("Bars/Room/Left/Picture").Transform).GetWorldCorners(corners);
            Assert.InRange(corners[3].X, camera.X - 1, camera.X + 1);
            // Half of the 1136-wide picture at its scale on screen: 568 × 1080 / 640 = 958.5
            // pixels. The space beside the picture is 321.5 wide, so the scenery reaches past the
            // screen's edge.
            Assert.Equal(568 * h / 640f, corners[3].X - corners[0].X, 0);
            Assert.Equal("Images/bg/stage_left", host.Get("Bars/Room/Left/Picture").GetComponent<Image>()!.Sprite!.Path);
        }
    }
}
