/*
 * Searches for font files by combining fixed lists of known paths with the answer of fontconfig's
 * fc-match tool. The Latin search asks fontconfig first and falls back to its list; the CJK search
 * goes the other way round. Both return a path, or null when nothing suitable exists, and neither
 * opens the font, so loading can still fail.
 */
using System.Diagnostics;

namespace WheelWorks.Desktop;

/// <summary>Finds TrueType/OpenType files on the system: a Latin face and a fallback face for Chinese and Japanese.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference, as the first existing file wins.
    /// </summary>
    private static readonly string[] LatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    // Collections (.ttc) cannot be loaded by the font loader, so only single-face files are listed.
    private static readonly string[] CjkPaths =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Bold.otf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/opentype/noto/NotoSansSC-Regular.otf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/google-droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/TTF/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    public static string? FindLatin() => FirstLoadable(FcMatch("DejaVu Sans:bold"), LatinPaths);

    public static string? FindCjk()
    {
        foreach (var p in CjkPaths) if (Loadable(p)) return p;
        // fontconfig answers every pattern with something; keep its answer only when it names a CJK face.
        var match = FcMatch(":lang=zh-cn");
        // Both tests are needed: a .ttc collection fails Loadable even with "CJK" in its name, and
        // DejaVuSans.ttf is loadable but matches no hint. Either way the result is null.
        return match != null && Loadable(match) && CjkNameHints.Any(h => Path.GetFileName(match).Contains(h, StringComparison.OrdinalIgnoreCase)) ? match : null;
    }

    /// <summary>
    /// Matched anywhere in the file name, ignoring case, so "Hei" also finds simhei.ttf.
    /// </summary>
    private static readonly string[] CjkNameHints = ["CJK", "Droid", "wqy", "Hei", "Han", "Ming", "Song", "Gothic", "Fallback"];

    private static string? FirstLoadable(string? preferred, string[] paths)
    {
        if (preferred != null && Loadable(preferred)) return preferred;
        foreach (var p in paths) if (Loadable(p)) return p;
        return null;
    }

    private static bool Loadable(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        // Judges by extension and existence alone; the contents are not looked at.
        return ext is ".ttf" or ".otf" && File.Exists(path);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig is not there.</summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading starts before the wait, because a child blocked on a full output pipe would
            // never exit.
            var read = p.StandardOutput.ReadToEndAsync();
            // Gives up after three seconds so a hanging fc-match cannot hold up the start for
            // good.
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { /* already gone */ } return null; }
            var file = read.Result.Trim();
            return file.Length > 0 ? file : null;
        }
        catch (Exception)
        {
            // A missing fc-match makes Process.Start throw, which ends here and counts as no
            // answer.
            return null;
        }
    }
}
