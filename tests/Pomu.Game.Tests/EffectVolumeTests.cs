/*
 * Drives the title screen in a headless host and checks the effects slider from three sides: its
 * own value, the mixer's EffectVolume level and the SOUNDSE entry in the preference store. The
 * tests change the volume through a stored value, the mouse, the keyboard or PrefsManager, then
 * read the outcome back. The expected levels lie on one straight line, 70 × value − 80, so 1 gives
 * −10 and 0 gives −80.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The effects-volume slider beside the music slider: applied when the title screen starts, stored when a drag ends or a key moves it.</summary>
public class EffectVolumeTests
{
    private const string Slider = TitleRun.Canvas + "seSlider";

    private static float EffectLevel(HeadlessHost host)
    {
        // Asserting on the result makes a missing mixer parameter fail the test instead of passing
        // for a level.
        Assert.True(host.Runtime.Mixer.GetFloat("EffectVolume", out var db));
        return db;
    }

    /// <summary>
    /// Counts entries in the write log, so a repeated save of the same number still shows.
    /// </summary>
    private static int SeWrites(TitleRun run) => run.Prefs.Writes.Count(w => w.key == "SOUNDSE");

    [Theory]
    // stored value (none: never stored) → the slider's value and the effects level when the title screen starts
    [InlineData(null, 1f, -10f)]
    [InlineData(0.5f, 0.5f, -45f)]
    [InlineData(0f, 0f, -80f)]
    public void The_stored_effects_volume_is_applied_when_the_title_screen_starts_and_not_stored_again(float? stored, float value, float db)
    {
        var prefs = new MemoryPreferenceStore();
        // With null the key stays absent and the slider starts at 1; a stored 0 is a real value
        // and must give −80, not that default.
        if (stored is float s) prefs.SetFloat("SOUNDSE", s);
        using var run = new TitleRun(new HeadlessOptions { Prefs = prefs });
        run.Host.Step(2);
        Assert.Equal(value, run.Host.Get(Slider).GetComponent<Slider>()!.Value, 3);
        Assert.Equal(db, EffectLevel(run.Host), 3);
        Assert.Equal(stored == null ? 0 : 1, SeWrites(run)); // only the fixture's own write
        // The music slider keeps its own level.
        Assert.True(run.Host.Runtime.Mixer.GetFloat("MasterVolume", out var music));
        Assert.Equal(-10f, music, 3);
    }

    [Fact]
    public void A_drag_changes_the_level_as_it_goes_and_stores_once_when_it_ends()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        var (left, bottom, right, top) = run.Edges(Slider);
        float y = (bottom + top) / 2;
        host.Mouse.Press(right - 2, y);
        host.Step();
        // Ten moves of 1/20 of the width end at the slider's middle: about 0.5, or −45, the centre
        // of the range asserted below.
        for (int i = 1; i <= 10; i++) { host.Mouse.Move(right - (right - left) * i / 20f, y); host.Step(); }
        Assert.Equal(0, SeWrites(run));
        float during = EffectLevel(host);
        Assert.InRange(during, -50f, -40f);
        host.Mouse.Release();
        host.Step();
        Assert.Equal(1, SeWrites(run));
        Assert.Equal(0.5f, PrefsManager.Instance.SoundSe(), 1);
        Assert.Equal(during, EffectLevel(host), 3);
    }

    [Fact]
    public void The_focused_slider_moves_with_the_keys_and_each_step_is_stored()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Step();
        var slider = host.Get(Slider).GetComponent<Slider>()!;
        // Tabs until the slider has the focus, so the test does not depend on how many controls
        // come before it.
        while (host.Runtime.Keyboard.Focused != slider) { host.PressKey(Key.Tab); host.Step(); }
        for (int i = 0; i < 4; i++) { host.PressKey(Key.Left); host.Step(); }
        // Four presses bring the full value 1 down to 0.8, so one press is worth 0.05, and the
        // level becomes −24.
        Assert.Equal(0.8f, slider.Value, 3);
        Assert.Equal(0.8f, PrefsManager.Instance.SoundSe(), 3);
        Assert.Equal(70f * 0.8f - 80f, EffectLevel(host), 3);
        Assert.Equal(4, SeWrites(run));
    }

    [Fact]
    public void Resetting_the_progress_keeps_the_effects_volume()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        PrefsManager.Instance.saveSoundSe(0.25f);
        PrefsManager.Instance.initialize();
        Assert.Equal(0.25f, PrefsManager.Instance.SoundSe());
    }
}
