using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The title list: one row per title of the title table, in table order, with its rank and number; earned titles
/// show their name and how often they were earned, the others a mask. Built once when it opens.
/// </summary>
public sealed class SyogoListCanvasController : Component
{
    /// <summary>What an unearned title shows in place of its name.</summary>
    public const string Mask = "???????????????";

    private static readonly WindowTemplate<SyogoListCanvasController> template = new(WindowPaths.SyogoList);

    // Set in the window template.
    public Image? imgTitle;
    public Image? btnClose;
    /// <summary>The rows' container (the content of the scrolling list).</summary>
    public RectTransform? tableContent;
    /// <summary>The row template inside the window, hidden; copied once per title.</summary>
    public GameObject? cellBase;
    /// <summary>Height of one row in the list, in reference units.</summary>
    public float rowStep = 70;
    /// <summary>The background of a title not earned yet: the row greyed, with a padlock.</summary>
    public Sprite? lockedRow;

    /// <summary>The writing of a title not earned yet: a soft grey-brown, still readable on the grey row.</summary>
    public static readonly Color LockedText = Color.FromBytes(0x7A, 0x6A, 0x5E);

    private bool closed;

    /// <summary>Opens a new title list over the active scene.</summary>
    public static SyogoListCanvasController? Show()
    {
        var controller = template.Show();
        controller?.UpdateContent();
        return controller;
    }

    public void UpdateContent()
    {
        LocalizeImage();
        var gm = GameManager.instance;
        if (gm == null || cellBase == null || tableContent == null) return;
        string rankWord = gm.LocalizedString("List_Rank"), haifun = gm.LocalizedString("List_Haifun"), kai = gm.LocalizedString("List_Kai");
        var titles = gm.syogoDataList;
        var counts = gm.syogoCountList;
        for (int k = 0; k < titles.Count; k++)
        {
            var row = Instantiate(cellBase, tableContent);
            row.Name = cellBase.Name + " " + k;
            row.SetActive(true);
            row.Transform.LocalScale = Vector3.One;
            if (row.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(0, -k * rowStep);
            var d = titles[k];
            SetText(row, SyogoRowNames.Rank, rankWord + d.rank + haifun + d.no);
            // The record is paired with the table by position; a shorter record counts the rest as not earned.
            int c = k < counts.Count ? counts[k].count : 0;
            if (c > 0)
            {
                SetText(row, SyogoRowNames.Syogo, d.name);
                SetText(row, SyogoRowNames.Kaisuu, c + kai);
            }
            else
            {
                // Not earned yet: the mask on a locked row, greyed and with a padlock.
                SetText(row, SyogoRowNames.Syogo, Mask);
                SetText(row, SyogoRowNames.Kaisuu, "");
                if (lockedRow != null && row.GetComponent<Image>() is { } background) background.Sprite = lockedRow;
                foreach (var text in row.GetComponentsInChildren<Text>()) text.Color = LockedText;
            }
        }
        tableContent.SizeDelta = new Vector2(tableContent.SizeDelta.X, titles.Count * rowStep);
    }

    private static void SetText(GameObject row, string child, string text)
    {
        var t = row.Transform.Find(child)?.GameObject.GetComponent<Text>();
        if (t != null) t.Content = text;
    }

    public void LocalizeImage()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        imgTitle?.GameObject.SetSprite(gm.LocalizedImagePath("info", "titles"));
        btnClose?.GameObject.SetSprite(gm.LocalizedImagePath("title", "tojiru"));
    }

    /// <summary>The close button: the button sound, and the list goes.</summary>
    public void ReturnGame()
    {
        if (closed) return;
        closed = true;
        AppSound.instance?.PlayButton();
        Destroy(GameObject);
    }
}
