using System.Diagnostics;

namespace Tumblers.Platform.Desktop;

/// <summary>One font file the system offers: its path, family names and style names (as fontconfig lists them).</summary>
internal sealed record SystemFont(string Path, string[] Families, string[] Styles)
{
    /// <summary>The style a font names first is its own; later ones are broader aliases.</summary>
    public string MainStyle => Styles.Length > 0 ? Styles[0] : "";
}

/// <summary>
/// Finds font files at run time: from fontconfig's list where the system has one, else from the paths
/// where common systems keep their sans fonts.
/// </summary>
internal static class SystemFonts
{
    public static readonly string[] RoundedTitleFamilies =
        ["Nunito", "Varela Round", "M PLUS Rounded 1c", "Fredoka", "Baloo 2", "Comfortaa", "Quicksand", "Arial Rounded MT Bold"];

    public static readonly string[] SansFamilies =
        ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial", "Helvetica", "FreeSans", "Segoe UI"];

    private static readonly string[] RegularStyles = ["Regular", "Book", "Normal", "Roman"];

    private static readonly (string Regular, string Bold)[] KnownPaths =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
    ];

    /// <summary>Every font fontconfig lists (empty without fontconfig); <paramref name="language"/> narrows to fonts covering it ("th").</summary>
    public static List<SystemFont> List(string? language = null)
    {
        var fonts = new List<SystemFont>();
        var pattern = language is null ? ":" : ":lang=" + language;
        var output = Run("fc-list", pattern, "--format", "%{file}\t%{family}\t%{style}\n");
        if (output is null)
        {
            return fonts;
        }

        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length >= 3 && IsLoadable(parts[0]))
            {
                fonts.Add(new SystemFont(parts[0], SplitNames(parts[1]), SplitNames(parts[2])));
            }
        }

        return fonts;
    }

    /// <summary>The first font of the first family in <paramref name="families"/> that the system has in the style wanted.</summary>
    public static SystemFont? Pick(List<SystemFont> fonts, string[] families, bool bold)
    {
        foreach (var family in families)
        {
            foreach (var font in fonts)
            {
                if (Array.IndexOf(font.Families, family) >= 0 && HasStyle(font, bold))
                {
                    return font;
                }
            }
        }

        return null;
    }

    /// <summary>A regular font for when fontconfig knows none of the families: any font in the regular or bold style.</summary>
    public static SystemFont? AnyOf(List<SystemFont> fonts, bool bold)
    {
        foreach (var font in fonts)
        {
            if (HasStyle(font, bold))
            {
                return font;
            }
        }

        return null;
    }

    /// <summary>A sans font from the well-known places, for systems without fontconfig.</summary>
    public static SystemFont? Known(bool bold)
    {
        foreach (var (regular, boldPath) in KnownPaths)
        {
            var path = bold ? boldPath : regular;
            if (File.Exists(path))
            {
                return new SystemFont(path, [System.IO.Path.GetFileNameWithoutExtension(path)], [bold ? "Bold" : "Regular"]);
            }
        }

        return null;
    }

    private static bool HasStyle(SystemFont font, bool bold) =>
        bold ? font.MainStyle == "Bold" : Array.IndexOf(RegularStyles, font.MainStyle) >= 0;

    // Raylib reads TrueType and OpenType outlines from single-font files only.
    private static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string[] SplitNames(string names) => names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static string? Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            _ = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
