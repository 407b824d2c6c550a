using System.Diagnostics;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vesk.Platform.Desktop;

/// <summary>The Korean font could not be found or read; the message says what to install or set.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>
/// Finds the font file for the game's text: the configured path first, then fontconfig's choice for Korean
/// sans-serif text. The font must hold Hangul syllables and Latin letters, or it is refused.
/// </summary>
public static class FontLocator
{
    public const string InstallHint =
        "Install a Korean font (on Debian or Ubuntu: the package fonts-nanum) or set \"fontPath\" in the settings file to a .ttf or .otf file with Hangul.";

    /// <summary>The font file's path and bytes; throws <see cref="FontNotFoundException"/> with a clear message.</summary>
    public static (string path, byte[] bytes) Locate(string? configuredPath, Func<string?>? fontconfig = null)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            if (!File.Exists(configuredPath))
                throw new FontNotFoundException($"The font file \"{configuredPath}\" named by the setting \"fontPath\" does not exist. {InstallHint}");
            return (configuredPath, ReadChecked(configuredPath, "the setting \"fontPath\""));
        }
        string? found = (fontconfig ?? AskFontconfig)();
        if (string.IsNullOrWhiteSpace(found) || !File.Exists(found))
            throw new FontNotFoundException($"No Korean font was found through fontconfig (fc-match 'sans:lang=ko'). {InstallHint}");
        return (found, ReadChecked(found, "fontconfig"));
    }

    private static byte[] ReadChecked(string path, string source)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FontNotFoundException($"The font file \"{path}\" from {source} cannot be read: {ex.Message}. {InstallHint}");
        }
        string? missing = MissingCoverage(bytes);
        if (missing is not null)
            throw new FontNotFoundException($"The font file \"{path}\" from {source} {missing}. {InstallHint}");
        return bytes;
    }

    /// <summary>Why the font cannot show the game's text, or none when it can.</summary>
    public static string? MissingCoverage(byte[] bytes)
    {
        if (FontFileCheck.Problem(bytes) is { } problem) return problem;
        try
        {
            using var source = new StbTrueTypeSharpLoader(default).Load(bytes);
            foreach (char c in "가한A1")
                if (source.GetGlyphId(c) is null or 0) return $"has no glyph for '{c}'";
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return $"is not a readable TrueType or OpenType font ({ex.Message})";
        }
    }

    /// <summary>
    /// The bold face beside a regular font: fontconfig's bold Korean sans-serif, or a file named like the regular
    /// one with "Bold"; none when there is no separate bold face (text then draws bold in the regular face).
    /// </summary>
    public static (string path, byte[] bytes)? LocateBold(string regularPath, Func<string?>? fontconfig = null)
    {
        string ext = System.IO.Path.GetExtension(regularPath);
        string sibling = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(regularPath) ?? "", System.IO.Path.GetFileNameWithoutExtension(regularPath) + "Bold" + ext);
        // fontconfig is asked only when the sibling file is not there or not usable: it runs a process.
        foreach (Func<string?> next in new Func<string?>[] { () => File.Exists(sibling) ? sibling : null, fontconfig ?? (() => AskFontconfig("sans:lang=ko:weight=bold")) })
        {
            string? candidate = next();
            if (string.IsNullOrWhiteSpace(candidate) || !File.Exists(candidate) || candidate == regularPath) continue;
            try
            {
                byte[] bytes = File.ReadAllBytes(candidate);
                if (MissingCoverage(bytes) is null) return (candidate, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* no bold face then */ }
        }
        return null;
    }

    /// <summary>fontconfig's best font file for a pattern, or none when fc-match is missing or fails.</summary>
    public static string? AskFontconfig() => AskFontconfig("sans:lang=ko");

    public static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
