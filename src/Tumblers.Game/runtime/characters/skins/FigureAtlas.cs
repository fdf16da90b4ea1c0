using Tumblers.Platform.Scenes;

namespace Tumblers.Character;

/// <summary>The atlas parts of a character's figure, which an atlas outfit placed beside the figure dresses.</summary>
public sealed class FigureAtlas : Component
{
    public AtlasSkin? Body;

    public AtlasSkin? Face;
}
