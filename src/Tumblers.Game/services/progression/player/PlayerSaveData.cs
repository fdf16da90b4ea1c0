using Tumblers.Save;
using Tumblers.Skins;

namespace Tumblers.Player;

public sealed class PlayerSaveData : BaseSaveData<PlayerSaveData>
{
    /// <summary>The equipped skin of each slot type, keyed by the type's name in the stored text; null until the profile initialises.</summary>
    public Dictionary<SkinType, string>? PlayerSkins;
}
