namespace Tumblers.Platform.Desktop;

/// <summary>Writing systems a font library loads glyphs for and reports as drawable.</summary>
[Flags]
public enum FontScripts
{
    None = 0,

    /// <summary>ASCII, Latin-1, Latin Extended-A and common punctuation (Western and Central European languages, Turkish).</summary>
    Latin = 1,

    /// <summary>The Cyrillic block (Russian, Ukrainian, ...).</summary>
    Cyrillic = 2,

    /// <summary>The Thai block; drawable only when the system has a font with Thai glyphs.</summary>
    Thai = 4,

    All = Latin | Cyrillic | Thai,
}
