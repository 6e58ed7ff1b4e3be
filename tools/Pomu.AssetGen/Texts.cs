/*
 * Turns constant rows of Japanese and English text into comma-separated tables and writes them,
 * with a bilingual privacy page, through an Output. Strings and Titles are the sources:
 * StringTable formats the first, while TitleTable and CountBase both format the second through
 * NumberedTitles, so a title has the same rank and number in both languages and in the count
 * table. Tables pairs each finished text with its resource path and feeds both WriteAll and
 * AllTableText. The methods only read the constant data, so they can be called in any order and
 * give the same text each time.
 */
using System.Text;

namespace Pomu.AssetGen;

/// <summary>
/// The game's text tables and its privacy page. A table line is "key,text" (or "rank,no,name"):
/// fields are split at every comma, so no text may hold one; the first line is a header.
/// </summary>
public static class Texts
{
    /// <summary>Address of the privacy page, relative to the resources folder.</summary>
    public const string PrivacyPage = "Docs/privacy.html";

    public static readonly (string Key, string Ja, string En)[] Strings =
    [
        ("GC_Msg_Title", "ゲームサービス", "Game service"),
        ("GC_Msg_Android", "ランキングと実績を使いますか？", "Use the leaderboard and achievements?"),
        ("GC_SubMsg", "あとから「メニュー」でいつでも切りかえられます。", "You can switch this any time in the MENU."),
        ("Info_Policy", "プライバシーポリシー", "Privacy policy"),
        ("Info_PolicyAndroid", PrivacyPage, PrivacyPage),
        ("Info_PlayGames", "ゲームサービス", "Game service"),
        ("Info_Review", "レビューを書く", "Write a review"),
        ("Info_Syogo", "しょうごう いちらん", "Titles"),
        ("Info_Replay", "ベストゲームを見る", "Watch your best game"),
        ("List_Rank", "ランク", "Rank "),
        ("List_Haifun", "-", "-"),
        ("List_Kai", "回", "x"),
        // The result writes Shogo_1 + name on the title badge and Shogo_2 + count + Shogo_3 on its sticker.
        ("Shogo_1", "", ""),
        ("Shogo_2", "", "×"),
        ("Shogo_3", "回目", ""),
        ("Share_1", "ぽむなでで ", "I scored "),
        ("Share_2", "点！ しょうごう「", " points in Pomu Nade! Title: "),
        ("Share_3", "」を ", " (x"),
        ("Share_4", "回ゲットしたよ #ぽむなで", ") #PomuNade"),
        // The share's notice: where the shared game's replay is saved (then its path), or that it could not be.
        ("Share_Replay", "リプレイを保存しました：", "The replay is saved as "),
        ("Share_ReplayFailed", "リプレイを保存できませんでした。", "The replay could not be saved:"),
        ("Notice_NoOpen", "ページを ひらけませんでした。アドレスを クリップボードに コピーしました：", "The page could not be opened. Its address is copied to the clipboard:"),
        ("GCView_Leaderboard", "ランキング", "Leaderboard"),
        ("GCView_Achievements", "実績", "Achievements"),
        ("GCView_NoScores", "まだ きろくが ありません", "No scores yet"),
        ("GCView_Locked", "みかいほう", "Locked"),
        ("achive_first_Name", "はじめての なでなで", "First Pats"),
        ("achive_first_Desc", "ゲームを 1回 さいごまで あそぶ", "Finish a game"),
        ("achive_10_Name", "なでなで 10回", "Ten Games"),
        ("achive_10_Desc", "ゲームを 10回 あそぶ", "Finish 10 games"),
        ("achive_100_Name", "なでなで 100回", "A Hundred Games"),
        ("achive_100_Desc", "ゲームを 100回 あそぶ", "Finish 100 games"),
        ("achive_2man_Name", "2まん点", "20000 Points"),
        ("achive_2man_Desc", "1回で 20000点 とる", "Score 20000 in one game"),
        ("achive_5man_Name", "5まん点", "50000 Points"),
        ("achive_5man_Desc", "1回で 50000点 とる", "Score 50000 in one game"),
        ("achive_10man_Name", "10まん点", "100000 Points"),
        ("achive_10man_Desc", "1回で 100000点 とる", "Score 100000 in one game"),
        ("achive_10times_Name", "おなじ しょうごう 10回", "Ten of a Kind"),
        ("achive_10times_Desc", "ひとつの しょうごうを 10回 ゲット", "Earn one title 10 times"),
        ("achive_syogo_max_Name", "さいこうの しょうごう", "The Top Title"),
        ("achive_syogo_max_Desc", "いちばん えらい しょうごうを ゲット", "Earn the highest title"),
        ("achive_syogo_all_Name", "しょうごう コンプリート", "Every Title"),
        ("achive_syogo_all_Desc", "すべての しょうごうを ゲット", "Earn every title"),
        ("achive_master_Name", "ぽむなで マスター", "Pomu Nade Master"),
        ("achive_master_Desc", "ぜんぶの じょうけんを 1回で みたす", "Meet all of the above in one game"),
    ];

    /// <summary>Titles by rank (1 best, 6 lowest): Japanese and English names in the same rows.</summary>
    public static readonly (int Rank, string Ja, string En)[] Titles =
    [
        (1, "でんせつの なでなで神さま", "Legendary God of Pats"),
        (2, "ひよこ王国の大臣", "Minister of Chickland"),
        (2, "なでなで大魔王", "Grand Pat Overlord"),
        (3, "なでなで博士", "Doctor of Pats"),
        (3, "ひよこの騎士", "Knight of the Chicks"),
        (3, "春風の魔法使い", "Spring Breeze Wizard"),
        (4, "なでなで職人", "Pat Artisan"),
        (4, "ぽむぽむ名人", "Pomu Pomu Expert"),
        (4, "ひよこの先生", "Chick Teacher"),
        (4, "もふもふ研究家", "Fluff Scholar"),
        (5, "ひよこの友だち", "Friend of Chicks"),
        (5, "やさしい手", "Gentle Hands"),
        (5, "ふわふわ案内人", "Fluff Guide"),
        (5, "お花畑のおさんぽ係", "Meadow Stroller"),
        (6, "ひよこ見習い", "Chick Trainee"),
        (6, "そっとなで係", "Soft Patter"),
        (6, "ふわふわ初心者", "Fluff Beginner"),
        (6, "ひなたぼっこ中", "Sunbathing"),
        (6, "たんぽぽの子", "Dandelion Kid"),
        (6, "ねぼすけさん", "Sleepyhead"),
    ];

    /// <summary>
    /// Numbers the titles within each rank, from 1, in the order of Titles. Ranks 1, 2, 2, 3 give
    /// (1,1), (2,1), (2,2), (3,1). Rows of one rank must stay adjacent: if a rank came back later,
    /// its numbers would restart and repeat earlier pairs. Inserting a title in the middle of a
    /// rank shifts the number of those after it in all the tables built from here.
    /// </summary>
    static IEnumerable<(int Rank, int No, string Ja, string En)> NumberedTitles()
    {
        // No title has rank 0, so the first row counts as a new rank and gets number 1.
        int rank = 0, no = 0;
        foreach (var t in Titles)
        {
            // Compares with the previous row's rank, so this must run before rank is updated
            // below.
            no = t.Rank == rank ? no + 1 : 1;
            rank = t.Rank;
            yield return (t.Rank, no, t.Ja, t.En);
        }
    }

    /// <summary>
    /// Any language other than Ja gets the English column. Rows end in a plain '\n' rather than the
    /// platform's line ending, so the output is the same wherever the tool runs.
    /// </summary>
    public static string StringTable(Lang lang)
    {
        var sb = new StringBuilder("key,text\n");
        foreach (var (key, ja, en) in Strings) sb.Append(key).Append(',').Append(lang == Lang.Ja ? ja : en).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The row for the third title reads "2,2,Grand Pat Overlord" in English; the Japanese table
    /// has the same "2,2" with the other name, because both come from one row of Titles.
    /// </summary>
    public static string TitleTable(Lang lang)
    {
        var sb = new StringBuilder("rank,no,name\n");
        foreach (var t in NumberedTitles())
            sb.Append(t.Rank).Append(',').Append(t.No).Append(',').Append(lang == Lang.Ja ? t.Ja : t.En).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Gives every title a starting count of zero, under the same rank and number as in the title
    /// tables; the last row is "6,6,0".
    /// </summary>
    public static string CountBase()
    {
        var sb = new StringBuilder("rank,no,count\n");
        foreach (var t in NumberedTitles()) sb.Append(t.Rank).Append(',').Append(t.No).Append(",0\n");
        return sb.ToString();
    }

    /// <summary>The files under Texts/, by resource path with extension.</summary>
    public static IEnumerable<(string Path, string Text)> Tables()
    {
        // Each text is built only when the enumeration reaches it, and again on each new
        // enumeration. A table added here is both written to disk and counted in the font's
        // character set.
        yield return ("Texts/LocalizedStringJP.txt", StringTable(Lang.Ja));
        yield return ("Texts/LocalizedStringEN.txt", StringTable(Lang.En));
        yield return ("Texts/syogoall.txt", TitleTable(Lang.Ja));
        yield return ("Texts/syogoallEN.txt", TitleTable(Lang.En));
        yield return ("Texts/countbase.txt", CountBase());
    }

    /// <summary>Every text the tables hold, for the font's character set.</summary>
    public static string AllTableText() => string.Concat(Tables().Select(t => t.Text));

    /// <summary>
    /// The privacy page is written separately because it is not one of the Tables, which also keeps
    /// its characters out of AllTableText.
    /// </summary>
    public static void WriteAll(Output output)
    {
        foreach (var (path, text) in Tables()) output.WriteText(path, text);
        // The same constant is the text of Info_PolicyAndroid, so the path named in the string
        // tables and the place the page is written to cannot drift apart.
        output.WriteText(PrivacyPage, PrivacyHtml);
    }

    /// <summary>
    /// A raw string: quotes, the CSS braces and the backslash in the Windows path stand as they
    /// are. The closing quotes sit at column zero, so no indentation is stripped, and the blank
    /// line before them leaves the page ending in a line break. The Japanese and English sections
    /// say the same things, so a change to what the game stores or sends has to be made in both;
    /// their ids are the targets of the links at the top.
    /// </summary>
    public const string PrivacyHtml = """
<!DOCTYPE html>
<html lang="ja">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>Pomu Nade - プライバシーポリシー / Privacy policy</title>
<style>
  body { font-family: "Motoya L Maru", "M+ 1c", sans-serif; background: #fff8e8; color: #5c3b2e; max-width: 46em; margin: 2em auto; padding: 0 1em; line-height: 1.7; }
  h1 { color: #f58fac; }
  h2 { border-bottom: 3px dashed #ffb5c8; padding-bottom: .2em; }
  nav a { margin-right: 1em; color: #5c3b2e; }
  section { background: #fff; border: 4px solid #5c3b2e; border-radius: 24px; padding: .5em 1.5em 1em; margin: 1.5em 0; }
</style>
</head>
<body>
<h1>Pomu Nade</h1>
<nav><a href="#ja">日本語</a><a href="#en">English</a></nav>

<section id="ja" lang="ja">
<h2>プライバシーポリシー</h2>
<p>「ぽむなで」（Pomu Nade）は、あなたの個人情報を集めません。</p>
<h3>保存するもの</h3>
<p>ゲームは、次の設定だけをあなたのコンピューターの中のファイルに保存します。</p>
<ul>
<li>ハイスコア（暗号化して保存します）</li>
<li>ゲットしたしょうごうと、その回数</li>
<li>音楽の音量</li>
<li>ゲームサービス（ランキングと実績）を使うかどうかの切りかえ</li>
</ul>
<p>ファイルはユーザーのデータフォルダー（Linux では <code>$XDG_DATA_HOME/pomunade</code>、Windows では <code>%APPDATA%\PomuNade</code>、macOS では <code>~/Library/Application Support/PomuNade</code>）に置かれます。ランキングと実績も、同じフォルダーのファイルに記録されるだけです。</p>
<h3>送るもの</h3>
<p>ゲームは、どこにも何も送りません。インターネットにつながず、広告も解析ツールも入っていません。</p>
<p>「シェア」ボタンは、結果の文をクリップボードにコピーし、結果画面の画像を同じフォルダーに保存することがあります。どこにも送りません。貼りつけるかどうかは、あなたが決めます。</p>
<h3>消すには</h3>
<p>上のフォルダーを消すと、保存されたものはすべてなくなります。</p>
</section>

<section id="en" lang="en">
<h2>Privacy policy</h2>
<p>Pomu Nade collects no personal information.</p>
<h3>What the game stores</h3>
<p>The game keeps only its preferences, in a file on your own computer:</p>
<ul>
<li>your high score (stored encrypted)</li>
<li>the titles you have earned and how often</li>
<li>the music volume</li>
<li>whether the game service (leaderboard and achievements) is switched on</li>
</ul>
<p>The file lives in your user data folder (<code>$XDG_DATA_HOME/pomunade</code> on Linux, <code>%APPDATA%\PomuNade</code> on Windows, <code>~/Library/Application Support/PomuNade</code> on macOS). The leaderboard and achievements are kept in a file in the same folder and nowhere else.</p>
<h3>What the game sends</h3>
<p>Nothing, to anyone. The game does not go online and contains no advertising or analytics.</p>
<p>The SHARE button copies a line about your result to the clipboard and may save a picture of the result screen in the same folder; it sends nothing. Whether you paste it anywhere is up to you.</p>
<h3>Removing your data</h3>
<p>Delete the folder above and everything the game stored is gone.</p>
</section>
</body>
</html>

""";
}
