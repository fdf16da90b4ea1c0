namespace Tumblers.Platform.Desktop;

/// <summary>A font file a game ships, by name (for the log) and contents (TrueType or OpenType).</summary>
public sealed record BundledFont(string Name, byte[] Data);

/// <summary>
/// The fonts a game ships for each face, each a primary font followed by fallbacks that lend the glyphs
/// the primary lacks (another script, symbols). A <see cref="FontLibrary"/> given these uses them before any
/// system font and looks on the system only for a face left empty.
/// </summary>
public sealed record BundledFonts(IReadOnlyList<BundledFont> Regular, IReadOnlyList<BundledFont> Bold, IReadOnlyList<BundledFont> Title);
