using Tumblers.Skins;

namespace Tumblers.Player;

/// <summary>One equipped skin: the slot type it fills and the skin's id.</summary>
public sealed record PlayerSkin(SkinType SkinType, string Id);
