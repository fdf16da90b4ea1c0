namespace Tumblers.Character;

/// <summary>Dresses a bot in one skin drawn from the whole catalogue.</summary>
public sealed class CharacterBotSkinsController : BaseCharacterSkinController
{
    public override void SettingSkins() => SetSkins(_skinsManager.GetRandomSkin());
}
