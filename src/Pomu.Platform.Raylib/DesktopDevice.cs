using System.Diagnostics;
using System.Globalization;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>The desktop's device facts: language, data folder, development flag, web addresses, clipboard.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly string resourcesRoot;
    private readonly Action<string> warn;
    private string memoryClipboard = "";

    public DesktopDevice(string systemLanguage, string dataPath, bool developmentBuild, string resourcesRoot, Action<string>? warn = null)
    {
        SystemLanguage = systemLanguage;
        DataPath = dataPath;
        IsDevelopmentBuild = developmentBuild;
        this.resourcesRoot = Path.GetFullPath(resourcesRoot);
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
    }

    /// <summary>The run's language: <c>--lang</c>, else the one chosen in the game, else the system's; a new choice sets it.</summary>
    public string SystemLanguage { get; internal set; }
    public string Model => "Desktop " + RuntimeInformationText();
    public bool IsTouchPlatform => false;
    public bool IsDevelopmentBuild { get; }
    public string DataPath { get; }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Set by the host while a window exists; without one the clipboard lives in memory.</summary>
    internal bool WindowOpen { get; set; }

    /// <summary>Replaces the process start (tests); returns whether the opener started.</summary>
    internal Func<ProcessStartInfo, bool> Launch { get; set; } = psi =>
    {
        using var p = Process.Start(psi);
        return true;
    };

    public string Clipboard
    {
        get => WindowOpen ? GetClipboardText_() ?? "" : memoryClipboard;
        set
        {
            memoryClipboard = value ?? "";
            if (WindowOpen) SetClipboardText(memoryClipboard);
        }
    }

    public bool OpenUrl(string url)
    {
        var target = AllowedTarget(url, resourcesRoot);
        if (target == null)
        {
            warn($"warning: refused to open \"{url}\": only http and https addresses and files of the game's resources are opened.");
            return false;
        }
        try
        {
            return Launch(new ProcessStartInfo(target) { UseShellExecute = true });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            warn($"warning: could not open \"{url}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// What may be opened: an absolute http or https address as given, or the full path of an existing file inside
    /// the resources folder (given as a file: address, an absolute path, or a path relative to the resources);
    /// anything else is null.
    /// </summary>
    public static string? AllowedTarget(string url, string resourcesRoot)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host))
                return uri.AbsoluteUri;
            if (uri.IsFile) return InsideResources(uri.LocalPath, resourcesRoot);
            return null;
        }
        return InsideResources(Path.Combine(resourcesRoot, url), resourcesRoot);
    }

    private static string? InsideResources(string path, string resourcesRoot)
    {
        string full, root = Path.GetFullPath(resourcesRoot);
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(root, cmp) || !File.Exists(full)) return null;
        return full;
    }

    private static string RuntimeInformationText() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    // ----- language and data folder -----

    /// <summary>
    /// The device language by its English name: <paramref name="option"/> ("ja", "en", …) if given, else the first
    /// set of LC_ALL, LC_MESSAGES, LANG ("C", "POSIX" or empty mean English), else the UI culture.
    /// </summary>
    public static string DetectLanguage(string? option, Func<string, string?>? env = null, CultureInfo? uiCulture = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return LanguageName(option);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (v == null) continue;
            if (v.Length == 0) continue;
            return LanguageName(v);
        }
        var culture = uiCulture ?? CultureInfo.CurrentUICulture;
        return LanguageName(culture.TwoLetterISOLanguageName);
    }

    /// <summary>"ja", "ja_JP.UTF-8", "ja-JP" → "Japanese"; "C", "POSIX", "", "en_US" → "English"; others by English name.</summary>
    public static string LanguageName(string locale)
    {
        var code = locale.Trim();
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        code = code.ToLowerInvariant();
        if (code is "" or "c" or "posix" or "en" or "iv") return "English";
        if (code == "ja") return "Japanese";
        try
        {
            // Invariant globalization knows no culture names: keep a short table of the common ones.
            return code switch
            {
                "fr" => "French", "de" => "German", "es" => "Spanish", "it" => "Italian", "pt" => "Portuguese",
                "ru" => "Russian", "zh" => "Chinese", "ko" => "Korean", "nl" => "Dutch", "sv" => "Swedish",
                "pl" => "Polish", "tr" => "Turkish", "fi" => "Finnish", "da" => "Danish", "nb" or "no" => "Norwegian",
                "cs" => "Czech", "hu" => "Hungarian", "el" => "Greek", "uk" => "Ukrainian", "ar" => "Arabic",
                "he" => "Hebrew", "th" => "Thai", "vi" => "Vietnamese", "id" => "Indonesian",
                _ => CultureInfo.GetCultureInfo(code).EnglishName is { Length: > 0 } n && !n.Contains("Invariant") ? n : "Unknown",
            };
        }
        catch (CultureNotFoundException) { return "Unknown"; }
    }

    /// <summary>The data folder: the option if given, else the platform's convention; created when missing.</summary>
    public static string DataFolder(string? option, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string path;
        if (!string.IsNullOrWhiteSpace(option)) path = option;
        else if (OperatingSystem.IsWindows())
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "PomuNade");
        else if (OperatingSystem.IsMacOS())
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Library", "Application Support", "PomuNade");
        else
        {
            var xdg = env("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
            path = Path.Combine(xdg, "pomunade");
        }
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
