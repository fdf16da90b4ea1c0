using System.Collections;

namespace Tumblers.Skins;

/// <summary>A baked animation atlas that the skin service loads once per run, before the first level.</summary>
public interface IAnimationsAtlas
{
    /// <summary>A frame task that loads the atlas over a few frames; it ends when the atlas is ready.</summary>
    IEnumerator LoadAsync();
}
