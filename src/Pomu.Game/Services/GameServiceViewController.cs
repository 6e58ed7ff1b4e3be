using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The local game service's views, drawn in the game's own style over the game: the leaderboard (the local player's
/// ten best reported scores with their dates) or the achievements (the ten by name and description in the current
/// language, with the date each was first unlocked; the locked ones greyed). The close button or Esc closes it.
/// Names and descriptions are texts of the string tables: "&lt;key&gt;_Name" and "&lt;key&gt;_Desc" of each achievement's key
/// ("achive_first", …); the headings "GCView_Leaderboard" and "GCView_Achievements", "GCView_NoScores" for an
/// empty leaderboard and "GCView_Locked" for a locked achievement. A text the tables lack shows a plain stand-in.
/// </summary>
public sealed class GameServiceViewController : Component
{
    private static readonly WindowTemplate<GameServiceViewController> template = new(WindowPaths.GameServiceView);

    /// <summary>A locked achievement's row and texts: greyed.</summary>
    public static readonly Color LockedTint = new(0.62f, 0.62f, 0.62f, 0.75f);

    // Set in the window template.
    public Text? lblHeading;
    public Image? btnClose;
    public RectTransform? tableContent;
    public GameObject? cellBase;
    public float rowStep = 70;

    private bool closed;

    /// <summary>Opens the leaderboard view of <paramref name="leaderboardId"/>.</summary>
    public static GameServiceViewController? ShowLeaderboard(ILocalGameRecords records, string leaderboardId)
    {
        var view = template.Show();
        if (view == null) return null;
        view.Prepare(L("GCView_Leaderboard", ja => ja ? "ランキング" : "Leaderboard"));
        var scores = records.TopScores(leaderboardId);
        if (scores.Count == 0) view.AddRow().Set(GameServiceRowNames.Score, L("GCView_NoScores", _ => "-"));
        for (int i = 0; i < scores.Count; i++)
            view.AddRow()
                .Set(GameServiceRowNames.Rank, Invariant.Text(i + 1))
                .Set(GameServiceRowNames.Score, Invariant.Text(scores[i].Score))
                .Set(GameServiceRowNames.Date, Date(scores[i].At));
        view.Finish();
        return view;
    }

    /// <summary>Opens the achievements view: the ten in their order, the keys named by <paramref name="idOf"/>.</summary>
    public static GameServiceViewController? ShowAchievements(ILocalGameRecords records, IReadOnlyList<string> keys, Func<string, string> idOf)
    {
        var view = template.Show();
        if (view == null) return null;
        view.Prepare(L("GCView_Achievements", ja => ja ? "実績" : "Achievements"));
        foreach (var key in keys)
        {
            var id = idOf(key);
            var at = records.UnlockedAt(id);
            var row = view.AddRow()
                .Set(GameServiceRowNames.Name, L(key + "_Name", _ => id))
                .Set(GameServiceRowNames.Desc, L(key + "_Desc", _ => ""))
                .Set(GameServiceRowNames.Date, at is DateTimeOffset t ? Date(t) : L("GCView_Locked", _ => "-"));
            if (at == null) row.Grey();
        }
        view.Finish();
        return view;
    }

    /// <summary>The local calendar date of a time, as 2026-12-24.</summary>
    public static string Date(DateTimeOffset at) => Invariant.Text(at.ToLocalTime(), "yyyy-MM-dd");

    /// <summary>The text of <paramref name="key"/> in the current language, or the stand-in when the table lacks it.</summary>
    private static string L(string key, Func<bool, string> standIn)
    {
        var gm = GameManager.instance;
        var text = gm?.LocalizedString(key) ?? "";
        return text.Length > 0 ? text : standIn(gm?.isJapanese() ?? false);
    }

    private void Prepare(string heading)
    {
        if (lblHeading != null) lblHeading.Content = heading;
        if (GameManager.instance is { } gm) btnClose?.GameObject.SetSprite(gm.LocalizedImagePath("title", "tojiru"));
    }

    private int rows;

    private Row AddRow()
    {
        var row = Instantiate(cellBase!, tableContent!);
        row.Name = cellBase!.Name + " " + rows;
        row.SetActive(true);
        row.Transform.LocalScale = Vector3.One;
        if (row.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(0, -rows * rowStep);
        rows++;
        return new Row(row);
    }

    private void Finish()
    {
        if (tableContent != null) tableContent.SizeDelta = new Vector2(tableContent.SizeDelta.X, rows * rowStep);
    }

    private readonly struct Row(GameObject row)
    {
        public Row Set(string child, string text)
        {
            var t = row.Transform.Find(child)?.GameObject.GetComponent<Text>();
            if (t != null) t.Content = text;
            return this;
        }

        public void Grey()
        {
            var image = row.GetComponent<Image>();
            if (image != null) image.Color = LockedTint;
            foreach (var t in row.GetComponentsInChildren<Text>()) t.Color = new Color(0.45f, 0.42f, 0.4f, 1f);
        }
    }

    /// <summary>The close button (or Esc): the button sound, and the view goes.</summary>
    public void ReturnGame()
    {
        if (closed) return;
        closed = true;
        AppSound.instance?.PlayButton();
        Destroy(GameObject);
    }
}
