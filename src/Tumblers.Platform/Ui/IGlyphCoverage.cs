namespace Tumblers.Platform.Ui;

/// <summary>A text measurer that knows which characters its fonts have glyphs for.</summary>
public interface IGlyphCoverage
{
    /// <summary>True when every visible character of <paramref name="sampleText"/> has a glyph in <paramref name="font"/>'s face.</summary>
    bool CanDraw(string sampleText, UiFont font = default);
}
