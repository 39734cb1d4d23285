/*
 * Resolves one font path in Find, which tries its sources in turn: a null from one hands the
 * search to the next, and a null from Find itself means no source had a font. Both system searches
 * judge a font by its file name through LooksChinese; the font is never opened here, so a match is
 * no proof of its glyphs. Nothing is cached, so each call searches the disk again.
 */
using System.Diagnostics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Finds the font file for the game's texts: the first *.ttf / *.otf in assets/Fonts (sorted by name);
/// when there is none, a system font with Chinese glyphs (fc-match, then a look through the usual font
/// folders); the choice is logged.
/// </summary>
public static class FontLocator
{
    private static readonly string[] SystemFolders =
    {
        "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
    };

    // file names of fonts known to carry simplified Chinese, best first
    private static readonly string[] PreferredNames =
    {
        "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf", "NotoSansCJKsc-Regular.otf", "NotoSansCJK-Regular.ttc",
        "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "wqy-microhei.ttc", "msyh.ttc", "simhei.ttf", "PingFang.ttc",
    };

    public static string? Find(string assetsRoot, Log log)
    {
        var fontsDir = Path.Combine(assetsRoot, "Fonts");
        if (Directory.Exists(fontsDir))
        {
            // GetFiles promises no order, so the ordinal sort keeps the pick stable; it puts
            // capitals first, so B.ttf wins over a.ttf. A .ttc in this folder is not considered.
            var own = Directory.GetFiles(fontsDir)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal)
                .FirstOrDefault();
            if (own != null)
            {
                log.Info("font: " + own);
                return own;
            }
        }

        // The recursive folder scan runs only when fontconfig gave nothing.
        var system = FromFontConfig() ?? FromFolders();
        if (system != null)
        {
            log.Warning($"font: assets/Fonts has no font; using the system font {system}");
            return system;
        }
        log.Error("font: no font found in assets/Fonts or on the system; texts will not be drawn");
        return null;
    }

    private static string? FromFontConfig()
    {
        // Leaves Windows to the folder scan without trying to start a process.
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "--format=%{file}", ":lang=zh-cn" })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // fc-match always answers something; only take it when it really covers Chinese
            if (p.ExitCode == 0 && File.Exists(output) && LooksChinese(Path.GetFileName(output))) return output;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException) { }
        // Reached also when fc-match is not installed: Process.Start then throws Win32Exception,
        // which counts as no answer.
        return null;
    }

    private static string? FromFolders()
    {
        var found = new List<string>();
        foreach (var dir in SystemFolders.Where(Directory.Exists))
        {
            // A folder that cannot be read is given up without ending the search; the remaining
            // folders are still listed.
            try { found.AddRange(Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories)); }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException) { }
        }
        // Names form the outer loop, so preference beats folder order: NotoSansSC-Regular.otf in
        // the last folder wins over msyh.ttc in the first.
        foreach (var name in PreferredNames)
        {
            var hit = found.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
            if (hit != null) return hit;
        }
        // The listing holds files of every type, hence the extension test:
        // NotoSerifCJK-Regular.ttc passes both tests, a CJK readme.txt only the name test.
        return found.Where(f => LooksChinese(Path.GetFileName(f)) && IsFontFile(f)).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }

    private static bool IsFontFile(string f)
        => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
           || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// "SC-" alone is matched with its case; NotoSansCJKsc-Regular.otf still passes, through "CJK".
    /// </summary>
    private static bool LooksChinese(string fileName)
        => fileName.Contains("CJK", StringComparison.OrdinalIgnoreCase) || fileName.Contains("SC-", StringComparison.Ordinal)
           || fileName.Contains("Fallback", StringComparison.OrdinalIgnoreCase) || fileName.Contains("wqy", StringComparison.OrdinalIgnoreCase)
           || fileName.Contains("Hei", StringComparison.OrdinalIgnoreCase) || fileName.Contains("Ming", StringComparison.OrdinalIgnoreCase)
           || fileName.Contains("msyh", StringComparison.OrdinalIgnoreCase) || fileName.Contains("PingFang", StringComparison.OrdinalIgnoreCase);
}
