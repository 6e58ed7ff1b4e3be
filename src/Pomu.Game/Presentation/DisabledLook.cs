using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Shows whether a slider or a button works: while it is not interactable its parts (a slider's track, fill, knob and
/// icon; a button's picture and label) are drawn faded and greyed (their own colours times <see cref="DisabledTint"/>),
/// and in their own colours from the frame it becomes interactable on.
/// </summary>
public sealed class DisabledLook : Component
{
    /// <summary>What the parts' colours are multiplied by while it does not work: grey, a little more than half seen.</summary>
    public static readonly Color DisabledTint = new(0.8f, 0.8f, 0.8f, 0.5f);

    public Selectable? control;
    /// <summary>The pictures and writing drawn faded.</summary>
    public Graphic[] parts = [];

    [NotCopied] private Color[]? own;
    [NotCopied] private bool live;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool works = control != null && control.Interactable;
        if (own != null && works == live) return;
        if (own == null)
        {
            own = new Color[parts.Length];
            for (int i = 0; i < parts.Length; i++) own[i] = parts[i].Color;
        }
        live = works;
        for (int i = 0; i < parts.Length; i++) parts[i].Color = works ? own[i] : own[i] * DisabledTint;
    }
}
