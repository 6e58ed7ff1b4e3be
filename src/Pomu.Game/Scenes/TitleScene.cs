using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The title scene "title": the background under a camera fitted to the 1136 × 640 picture, and the title canvas
/// with the falling logo, the start button, the high score, the game-service and Other buttons, the privacy-policy
/// button and the music slider, driven by <see cref="StageTitleController"/>.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element          anchor        position      size          shown before the logo lands
/// imageTitle       Center        0, 520        640 × 280     yes (falls to local y 150)
/// imageStart       Center        0, -20        300 × 104     no
/// imgInfo          Center        0, -112       540 × 76      no (drawn at 0.9)
/// imageDesc        Center        0, -192       540 × 92      yes (drawn at 0.9)
/// imgTokutenPlate  TopLeft       8, -74        266 × 58      no ("Images/stage/score_plate" behind the digits, shown with the label)
/// imgTokuten       TopLeft       20, -18       230 × 60      no (shown with a stored high score)
/// scoreImage       TopLeft       223, -80      34 × 45 each, 31 apart leftwards from place 0 (x 240), under the label; all hidden at first
/// btnGameCenter    TopRight      -20, -18      100 × 100     no
/// btnGameCenter2   TopRight      -20, -128     100 × 100     no
/// btnSonota        BottomRight   -20, 16       100 × 100     no
/// btnPolicy        BottomRight   -136, 18      260 × 64      no; lblPolicy fills it
/// music icon       BottomLeft    20, 18        60 × 60       yes
/// bgmSlider        BottomLeft    92, 32        320 × 32      yes, knob 56 × 56; faded until it takes the pointer, once the logo lands
/// effects icon     BottomLeft    432, 18       60 × 60       yes (the chick, whose voice is the main effect)
/// seSlider         BottomLeft    504, 32       200 × 32      yes, knob 56 × 56; faded until it takes the pointer, once the logo lands
/// </code>
/// The background "Images/bg/title" stands at the world's origin.
/// </remarks>
public static class TitleScene
{
    public const string Name = SceneNames.Title;
    public const string CanvasName = "Title Canvas";
    public const string Background = "Images/bg/title";

    /// <summary>The world, the title canvas with its pictures and buttons, then the volume sliders.</summary>
    public static void Build()
    {
        var volumes = BuildWorld();
        var (c, frame) = BuildCanvas();
        BuildSliders(frame, c, volumes);
    }

    /// <summary>The registry, the camera, the background and the volumes; gives the volumes.</summary>
    private static SetVolumes BuildWorld()
    {
        ScreenParts.Registry();
        ScreenParts.MainCamera(Color.FromBytes(0xC9, 0xE7, 0xF8));
        var bg = new GameObject("Background");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = ScreenParts.Picture(Background);
        sr.SortingOrder = -10;

        var volumes = new GameObject("SetVolumes").AddComponent<SetVolumes>();
        new GameObject("GameOverDevKey").AddComponent<GameOverDevKey>();
        return volumes;
    }

    /// <summary>The title canvas, its controller, and every picture and button on its frame but the sliders.</summary>
    private static (StageTitleController, Transform) BuildCanvas()
    {
        var (canvas, frame) = ScreenParts.FittedCanvas(CanvasName, 0, veil: false);
        var c = canvas.GameObject.AddComponent<StageTitleController>();

        var logo = UiBuilder.Image(frame, "imageTitle", Anchor.Center, new Vector2(0, 520), ScreenParts.Localized("title", "title"), new Vector2(640, 280));
        var start = UiBuilder.Button(frame, "imageStart", Anchor.Center, new Vector2(0, -20), ScreenParts.Localized("title", "start"), c.TappedStart, new Vector2(300, 104));
        canvas.DefaultSelection = start; // Enter or Space starts; Esc does nothing here
        var info = UiBuilder.Image(frame, "imgInfo", Anchor.Center, new Vector2(0, -112), ScreenParts.Localized("title", "info"), new Vector2(540, 76));
        info.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        info.GameObject.SetActive(false);
        var desc = UiBuilder.Image(frame, "imageDesc", Anchor.Center, new Vector2(0, -192), ScreenParts.Localized("title", "desc"), new Vector2(540, 92));
        desc.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);

        // A cream plate behind the high score's digits keeps them clear of the sun in the sky behind.
        var plate = UiBuilder.Image(frame, "imgTokutenPlate", Anchor.TopLeft, new Vector2(8, -74), ScreenParts.Picture("Images/stage/score_plate"), new Vector2(266, 58));
        plate.GameObject.SetActive(false);
        var tokuten = UiBuilder.Image(frame, "imgTokuten", Anchor.TopLeft, new Vector2(20, -18), ScreenParts.Localized("title", "highscore"), new Vector2(230, 60));
        tokuten.GameObject.SetActive(false);
        var digits = UiBuilder.DigitRow(frame, "scoreImage", Anchor.TopLeft, new Vector2(223, -80), 8, 31, new Vector2(34, 45), ScreenParts.Picture("Images/num/num0"));
        foreach (var d in digits) d.GameObject.SetActive(false);

        var gc = UiBuilder.Button(frame, "btnGameCenter", Anchor.TopRight, new Vector2(-20, -18), ScreenParts.Picture("Images/ui/btn_leaderboard"), c.OnGamecenterButtonTapped, new Vector2(100, 100));
        gc.GameObject.SetActive(false);
        var gc2 = UiBuilder.Button(frame, "btnGameCenter2", Anchor.TopRight, new Vector2(-20, -128), ScreenParts.Picture("Images/ui/btn_achievements"), c.OnGamecenter2ButtonTapped, new Vector2(100, 100));
        gc2.GameObject.SetActive(false);

        var sonota = UiBuilder.Button(frame, "btnSonota", Anchor.BottomRight, new Vector2(-20, 16), ScreenParts.Picture("Images/ui/btn_sonota"), c.TappedSonota, new Vector2(100, 100));
        sonota.GameObject.SetActive(false);
        var policy = UiBuilder.Button(frame, "btnPolicy", Anchor.BottomRight, new Vector2(-136, 18), ScreenParts.Picture("Images/ui/button_blank_small"), c.TappedPolicy, new Vector2(260, 64));
        var policyLabel = UiBuilder.Text(policy.Transform, "lblPolicy", Anchor.Stretch, new Vector2(0, 2), new Vector2(-16, 0), "", 22, ScreenParts.Brown);
        policy.GameObject.SetActive(false);

        c.imageTitle = logo.GameObject;
        c.imageStart = start.GameObject;
        c.imageDesc = desc.GameObject;
        c.btnGameCenter = gc.GameObject;
        c.btnGameCenter2 = gc2.GameObject;
        c.imgTokuten = tokuten.GameObject;
        c.imgTokutenPlate = plate.GameObject;
        c.scoreImage = digits;
        c.imgInfo = info.GameObject;
        c.btnPolicy = policy.GameObject;
        c.lblPolicy = policyLabel.GameObject;
        c.btnSonota = sonota.GameObject;
        return (c, frame);
    }

    /// <summary>The music and effects sliders with their icons, bound to the volumes and to the controller.</summary>
    private static void BuildSliders(Transform frame, StageTitleController c, SetVolumes volumes)
    {
        var slider = VolumeSlider(frame, "Music Icon", "Images/ui/icon_music", "bgmSlider", 20, 320);
        var binding = slider.GameObject.AddComponent<MusicSlider>();
        binding.slider = slider;
        binding.volumes = volumes;
        var se = VolumeSlider(frame, "Effects Icon", PomuNadeController.NormalFace, "seSlider", 432, 200);
        var seBinding = se.GameObject.AddComponent<EffectSlider>();
        seBinding.slider = se;
        seBinding.volumes = volumes;
        c.bgmSlider = slider;
        c.seSlider = se;
    }

    /// <summary>
    /// A volume slider on the bottom row: its icon at <paramref name="x"/>, the slider 72 px on; it takes the pointer
    /// once the logo lands and until then is drawn faded, icon and all (<see cref="DisabledLook"/>).
    /// </summary>
    private static Slider VolumeSlider(Transform frame, string iconName, string icon, string name, float x, float width)
    {
        var iconImage = UiBuilder.Image(frame, iconName, Anchor.BottomLeft, new Vector2(x, 18), ScreenParts.Picture(icon), new Vector2(60, 60));
        var slider = UiBuilder.Slider(frame, name, Anchor.BottomLeft, new Vector2(x + 72, 32), new Vector2(width, 32),
            ScreenParts.Picture("Images/ui/slider_track"), ScreenParts.Picture("Images/ui/slider_fill"), ScreenParts.Picture("Images/ui/slider_knob"), new Vector2(56, 56));
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        var look = slider.GameObject.AddComponent<DisabledLook>();
        look.control = slider;
        look.parts = [.. slider.GameObject.GetComponentsInChildren<Image>(includeInactive: true), iconImage];
        return slider;
    }
}
