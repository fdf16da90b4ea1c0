using Tumblers.Character;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Player;
using Tumblers.Skins;

namespace Tumblers.Content;

/// <summary>
/// Dresses a display figure (the menu character) in the player's body skin whenever it shows, and in a
/// skin a screen picks for it until it next shows.
/// </summary>
public sealed class FigureSkin : Component
{
    [Inject] private PlayerManager _playerManager = null!;
    [Inject] private EventManager _eventManager = null!;

    private readonly Action<ChangePlayerSkinEvent> _onChangeSkin;

    public FigureSkin() => _onChangeSkin = e => SkinColors.Dress(GameObject, e.SkinId);

    protected override void OnEnable()
    {
        SkinColors.Dress(GameObject, _playerManager.GetSkinId(SkinType.Body));
        _eventManager.Subscribe(_onChangeSkin);
    }

    protected override void OnDisable() => _eventManager.Unsubscribe(_onChangeSkin);
}
