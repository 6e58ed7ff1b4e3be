using Pomu.Platform;

namespace Pomu.Game;

/// <summary>What the question window runs when one of its buttons is pressed; either may be none.</summary>
public sealed class SelectDialogOptions
{
    public Action? cancelButtonDelegate;
    public Action? okButtonDelegate;
}

/// <summary>
/// The question window: a heading, a message, a sub-message and the picture buttons "yes" and "no". A press runs that
/// button's action, once, and the window then removes itself. It decides nothing and stores nothing.
/// </summary>
public sealed class SelectDialogController : Component
{
    private static readonly WindowTemplate<SelectDialogController> windowTemplate = new(WindowPaths.SelectDialog);

    // Set in the window template.
    public Text? titleLabel;
    public Text? messageLabel;
    public Text? subMessageLabel;
    public Button? cancelButton;
    public Button? okButton;

    private Action? cancelButtonDelegate;
    private Action? okButtonDelegate;
    private bool dismissed;

    /// <summary>Opens a new question window over the active scene with the given texts and actions.</summary>
    public static SelectDialogController? Show(string title, string message, string submessage, SelectDialogOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var controller = windowTemplate.Show();
        controller?.UpdateContent(title, message, submessage, options);
        return controller;
    }

    public void UpdateContent(string title, string message, string submessage, SelectDialogOptions options)
    {
        LocalizeImage();
        if (titleLabel != null) titleLabel.Content = title;
        if (messageLabel != null) messageLabel.Content = message;
        if (subMessageLabel != null) subMessageLabel.Content = submessage;
        okButtonDelegate = options.okButtonDelegate;
        cancelButtonDelegate = options.cancelButtonDelegate;
    }

    public void LocalizeImage()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        cancelButton?.GameObject.SetSprite(gm.LocalizedImagePath("gamecenter", "no"));
        okButton?.GameObject.SetSprite(gm.LocalizedImagePath("gamecenter", "yes"));
    }

    public void OnPressCancelButton() => Press(cancelButtonDelegate);

    public void OnPressOKButton() => Press(okButtonDelegate);

    /// <summary>Runs the action while the window still stands, then removes it. The window answers one press only.</summary>
    private void Press(Action? action)
    {
        if (dismissed) return;
        dismissed = true;
        action?.Invoke();
        Dismiss();
    }

    public void Dismiss()
    {
        dismissed = true;
        Destroy(GameObject);
    }
}
