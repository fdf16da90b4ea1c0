using Tumblers.Platform.Scenes;

namespace Tumblers.Skins;

/// <summary>A skin that is a model of its own, placed under the character that wears it.</summary>
public class ObjectSkinData : BaseSkinData
{
    /// <summary>The model template a character wears; null until the skin's model is authored.</summary>
    public GameObject? SkinObject;
}
