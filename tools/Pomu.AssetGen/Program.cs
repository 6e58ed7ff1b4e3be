/*
 * Turns the command line into one run of the asset generator and its exit code: 0 when done, 1
 * when the check finds problems, 2 for an argument it does not accept. Arguments are read first,
 * and --list and --help answer and return from inside that loop. With --check only the checker
 * runs; otherwise pictures, texts, font and sounds go through one shared writer into the output
 * folder. The contact sheet and sample screens come last, when asked for.
 */
using Pomu.AssetGen;

string outDir = "resources";
string? sheet = null;
string? mockups = null;
bool check = false;
// The guards need a following value, so a trailing "--out" falls to the default case and returns
// 2. ++i steps over the value, which is taken even if it looks like an option; a repeated option
// keeps its last value.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--contact-sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--check": check = true; break;
        case "--list":
            Console.WriteLine("| Path | Size (reference px; the file has twice as many) | Languages | For |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var p in Pictures.All)
                Console.WriteLine($"| `{p.Path}` | {p.Width} x {p.Height}{(p.Density > 1 ? "" : " (1x)")} | {(p.Localized ? "ja + en" : "-")} | {p.Purpose} |");
            Console.WriteLine();
            Console.WriteLine("| Sound | For |");
            Console.WriteLine("|---|---|");
            foreach (var s in Sounds.All) Console.WriteLine($"| `{s.Path}` | {s.Purpose} |");
            return 0;
        case "--mockups" when i + 1 < args.Length: mockups = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("Pomu.AssetGen [--out DIR] [--contact-sheet FILE] [--check]");
            Console.WriteLine("  writes every picture, sound, font and text table of the game into DIR (default: resources)");
            Console.WriteLine("  --contact-sheet FILE  also writes one PNG showing every picture with its path");
            Console.WriteLine("  --mockups DIR         also writes sample screens put together from the pictures");
            Console.WriteLine("  --list                prints the tables of pictures and sounds (Markdown)");
            Console.WriteLine("  --check               only checks the resources in DIR; exits 1 when something is wrong");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]} (try --help)");
            return 2;
    }
}

// Returns before the writer is made, so --contact-sheet and --mockups have no effect together with
// --check.
if (check)
{
    var problems = Checker.Run(outDir);
    foreach (var p in problems) Console.Error.WriteLine("check: " + p);
    Console.WriteLine(problems.Count == 0 ? "check: all resources are in order" : $"check: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}

var writer = new Output(outDir);
// A picture without localized text is rendered once, with Lang.Ja standing for both languages.
foreach (var pic in Pictures.All)
    foreach (var lang in pic.Localized ? new[] { Lang.Ja, Lang.En } : new[] { Lang.Ja })
    {
        using var bmp = pic.Render(lang);
        writer.Write(pic.PathFor(lang) + ".png", Png.Encode(bmp, pic.Density));
    }
Console.WriteLine($"pictures: {Pictures.All.Sum(p => p.Localized ? 2 : 1)}");

Texts.WriteAll(writer);
// The extra characters are read from beside the program, not the working directory; if the file is
// missing this throws, after the pictures and texts have been handled.
FontBaker.Write(writer, Texts.AllTableText(), File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "extra-chars.txt")));
Sounds.WriteAll(writer);

if (sheet != null)
{
    ContactSheet.Write(sheet, Pictures.All, outDir);
    Console.WriteLine($"contact sheet: {sheet}");
}
if (mockups != null)
{
    Mockups.Write(mockups, outDir);
    Console.WriteLine($"sample screens: {mockups}");
}
Console.WriteLine($"wrote {writer.Count} files into {outDir}");
return 0;

