using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Shows whether a slider or a button works: while it is not interactable its parts (a slider's track, fill, knob and
/// icon; a button's picture and label) are drawn faded and greyed (<see cref="DisabledTint"/>), and at full colour
/// from the frame it becomes interactable on.
/// </summary>
public sealed class DisabledLook : Component
{
    /// <summary>The colour the parts take while the slider does not work: grey, a little more than half seen.</summary>
    public static readonly Color DisabledTint = new(0.8f, 0.8f, 0.8f, 0.5f);

    public Selectable? control;
    /// <summary>The pictures and writing drawn faded.</summary>
    public Graphic[] parts = [];

    [NotCopied] private bool shown;
    [NotCopied] private bool live;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool works = control != null && control.Interactable;
        if (shown && works == live) return;
        shown = true;
        live = works;
        var colour = works ? Color.White : DisabledTint;
        foreach (var g in parts) g.Color = colour;
    }
}
