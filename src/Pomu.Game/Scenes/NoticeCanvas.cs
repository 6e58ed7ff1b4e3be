using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window template "Prefab/Window/Notice Canvas": a short notice near the bottom of the screen, over every
/// window and under the screen fade, driven by <see cref="ScreenNotice"/>. It takes no press.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element   anchor   position   size
/// Panel     Bottom   0, 24      940 × 124   dark plum, 88 % seen
///   Label   Stretch  0, 0       -40 × -16   22 px white, in as many lines as it needs
/// </code>
/// </remarks>
public static class NoticeCanvas
{
    /// <summary>Over the question window (30) and every other window.</summary>
    public const int SortingOrder = 40;

    public static void Register() => Resources.RegisterTemplate(WindowPaths.Notice, Build);

    private static GameObject Build()
    {
        var (canvas, frame) = ScreenParts.FittedCanvas("Notice Canvas", SortingOrder, veil: false);
        var notice = canvas.GameObject.AddComponent<ScreenNotice>();
        var panel = UiBuilder.Panel(frame, "Panel", Anchor.Bottom, new Vector2(0, 24), new Vector2(940, 124),
            new Color(0.1f, 0.08f, 0.16f, 0.88f), raycastTarget: false);
        notice.label = UiBuilder.Text(panel.Transform, "Label", Anchor.Stretch, Vector2.Zero, new Vector2(-40, -16), "", 22, Color.White);
        return canvas.GameObject;
    }
}

/// <summary>
/// A short notice on the screen: one at a time (a new one takes the place of the last), gone after
/// <see cref="Seconds"/> of unscaled time or with its scene.
/// </summary>
public sealed class ScreenNotice : Component
{
    /// <summary>How long a notice stays.</summary>
    public const float Seconds = 5f;

    private static readonly WindowTemplate<ScreenNotice> template = new(WindowPaths.Notice);

    public Text? label;
    [NotCopied] private float until;

    /// <summary>Shows <paramref name="text"/> over the active scene, in place of a notice that is still shown.</summary>
    public static ScreenNotice? Show(string text)
    {
        foreach (var old in EngineObject.FindObjectsOfType<ScreenNotice>()) Destroy(old.GameObject);
        var notice = template.Show();
        if (notice == null) return null;
        if (notice.label != null) notice.label.Content = text;
        notice.until = Time.UnscaledTime + Seconds;
        GameTrace.Write("notice", ("text", text));
        return notice;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= until) Destroy(GameObject);
    }
}

/// <summary>Opening an address (a web page, or a page among the game's resources) for the player.</summary>
public static class Addresses
{
    /// <summary>
    /// Opens <paramref name="address"/> with the system. When the system cannot, the address goes to the clipboard
    /// (a page among the resources as its full file address) and a notice on the screen says so. True when opened.
    /// </summary>
    public static bool Open(string address)
    {
        if (Device.OpenUrl(address)) return true;
        string copied = Readable(address);
        Device.Clipboard = copied;
        var gm = GameManager.instance;
        string said = gm?.LocalizedString("Notice_NoOpen") ?? "";
        ScreenNotice.Show(said.Length > 0 ? said + "\n" + copied : copied);
        return false;
    }

    /// <summary>A web address as it is; a path among the resources as the full file address of that page.</summary>
    public static string Readable(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out _)) return address;
        try { return new Uri(Path.GetFullPath(Path.Combine(Runtime.Current.Resources.Root, address))).AbsoluteUri; }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException) { return address; }
    }
}
