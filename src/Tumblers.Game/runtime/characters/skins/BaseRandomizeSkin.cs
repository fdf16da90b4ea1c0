using Tumblers.Platform.Scenes;

namespace Tumblers.Character;

/// <summary>A display character that can put on a random look; the base has none to put on.</summary>
public class BaseRandomizeSkin : Component
{
    public virtual void Randomize()
    {
    }
}
