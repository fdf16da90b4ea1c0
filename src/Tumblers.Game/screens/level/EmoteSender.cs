using GameWorld.Characters;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// The player's emote in a level: a key (or the HUD's emote button) plays the emote clip on the player's
/// character and reports the emote, which is what the emote quests count. An emote plays to its end before
/// the next one counts, so holding the key or tapping fast does not pile them up.
/// </summary>
public sealed class EmoteSender : Component, IUpdatable
{
    /// <summary>How long one emote plays; the priority it takes over running and jumping.</summary>
    public const float EmoteSeconds = 1.2f;
    public const float EmotePriority = 2f;

    /// <summary>The HUD's emote button (shared with the tests and the autoplay).</summary>
    public const string ButtonName = "BtnEmote";

    [Inject] private InputState _input = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private CharactersManager _characters = null!;
    [Inject] private GameClock _clock = null!;

    public Key EmoteKey = Key.T;

    /// <summary>The clip the emote plays (authored).</summary>
    public CharacterAnimationType? Emote;

    /// <summary>The HUD's emote button, when there is one.</summary>
    public Button? EmoteButton;

    private double _playingUntil = double.NegativeInfinity;

    /// <summary>Emotes played so far in this level.</summary>
    public int Played { get; private set; }

    protected override void Awake() => EmoteButton?.OnClick.AddListener(TryEmote);

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    public void OnUpdate(float deltaTime)
    {
        if (_input.GetKeyDown(EmoteKey))
        {
            TryEmote();
        }
    }

    /// <summary>Plays the emote on the player's character, unless one is playing or the player is out.</summary>
    public void TryEmote()
    {
        var now = _clock.Time;
        if (Emote is null || now < _playingUntil || _characters.Player is not { IsActive: true } player
            || player.Char.gameObject.GetComponent<CharacterMovement>() is not { } movement)
        {
            return;
        }

        _playingUntil = now + EmoteSeconds;
        foreach (var animator in movement.CharacterAnimators)
        {
            animator.SetAnimation(this, Emote, EmotePriority, EmoteSeconds);
        }

        Played++;
        _eventManager.Send(new EmotionUseEvent());
    }
}
