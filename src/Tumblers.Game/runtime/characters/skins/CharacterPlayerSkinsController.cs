using Tumblers.Platform.Core;
using Tumblers.Player;

namespace Tumblers.Character;

/// <summary>Dresses the player's character in the skins the player has equipped.</summary>
public sealed class CharacterPlayerSkinsController : BaseCharacterSkinController
{
    [Inject] private PlayerManager _playerManager = null!;

    public override void SettingSkins() => SetSkins(_playerManager.PlayerSkins);
}
