using Tumblers.Platform.Core;
using Tumblers.Player;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>
/// The session's roster: which characters take part, which are still in, and which the last level
/// eliminated. Characters enrol themselves when they first become active; the roster's order (shuffled
/// as they enrol) decides start positions. Main thread only; no lifecycle steps.
/// </summary>
public sealed class CharactersManager
{
    /// <summary>The most characters a roster accepts until told otherwise.</summary>
    public const int DefaultMaxCharacters = 60;

    [Inject(Optional = true)] private ICharacterLevelRules? _levelManager = null;
    [Inject] private PlayerManager _playerManager = null!;

    private List<Character> _characters = [];
    private Character? _player;
    private int _countMaxChar = DefaultMaxCharacters;

    public CharactersManager()
    {
    }

    internal CharactersManager(PlayerManager playerManager, ICharacterLevelRules? levelRules)
    {
        _playerManager = playerManager;
        _levelManager = levelRules;
    }

    /// <summary>The roster itself, every entry, in roster order.</summary>
    public List<Character> GetAllCharacters => _characters;

    /// <summary>A new list of the entries still in the session, in roster order; the caller may change the list freely.</summary>
    public List<Character> GetActiveCharacters
    {
        get
        {
            var active = new List<Character>(_characters.Count);
            foreach (var character in _characters)
            {
                if (character.IsActive)
                {
                    active.Add(character);
                }
            }

            return active;
        }
    }

    /// <summary>The player's entry, or null until the player enrols.</summary>
    public Character? Player => _player;

    /// <summary>The most characters the roster accepts.</summary>
    public int MaxCountChar => _countMaxChar;

    /// <summary>Enrols a bot; one that arrives when the roster is full is hidden and left out.</summary>
    public void RegistrationBot(ICharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (_characters.Count >= _countMaxChar)
        {
            character.SetActive(false);
            return;
        }

        InsertShuffled(new Character(character, isPlayer: false));
    }

    /// <summary>Enrols the player; into a full roster it takes the first entry's place and hides that character.</summary>
    public void RegistrationPlayer(ICharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var entry = new Character(character, isPlayer: true);
        if (_characters.Count < _countMaxChar)
        {
            InsertShuffled(entry);
        }
        else if (_characters.Count > 0)
        {
            _characters[0].Char.SetActive(false);
            _characters[0] = entry;
        }
        else
        {
            // A limit of zero still takes the player: a level without its player cannot be played.
            _characters.Add(entry);
        }

        _player = entry;
    }

    /// <summary>Starts a new, empty roster; the player's entry stays known until the player enrols again.</summary>
    public void ResetCharacter() => _characters = [];

    public void SetMaxCountChar(int count) => _countMaxChar = count;

    /// <summary>
    /// A level is complete: records the player's place (its index among <paramref name="winCharacters"/>,
    /// which are in qualifying order, or the level's quota when the player did not qualify) and marks the
    /// eliminated characters.
    /// </summary>
    public void DropoutCharacters(List<ICharacter> winCharacters)
    {
        ArgumentNullException.ThrowIfNull(winCharacters);
        var passing = CharactersPassing();
        var place = _player is null ? -1 : winCharacters.IndexOf(_player.Char);
        _playerManager.SetPlace(place < 0 ? passing : place);
        ExcludeCharacters(winCharacters);
    }

    /// <summary>
    /// A level is skipped: records <paramref name="placePlayer"/> and marks the eliminated, with the player
    /// going on when <paramref name="isPlayerWin"/>. The list argument is not read.
    /// </summary>
    public void DropoutCharacters(List<ICharacter> winCharacters, int placePlayer, bool isPlayerWin)
    {
        _playerManager.SetPlace(placePlayer);
        var winners = new List<ICharacter>(1);
        if (isPlayerWin && _player is not null)
        {
            winners.Add(_player.Char);
        }

        ExcludeCharacters(winners);
    }

    /// <summary>
    /// Marks as dropped the active characters that are not among <paramref name="winCharacters"/>, except
    /// bots spared at random until the level's quota is filled. The player is never spared this way.
    /// </summary>
    public void ExcludeCharacters(List<ICharacter> winCharacters)
    {
        ArgumentNullException.ThrowIfNull(winCharacters);
        var passing = CharactersPassing();
        var active = 0;
        var losers = new List<Character>();
        foreach (var character in _characters)
        {
            if (!character.IsActive)
            {
                continue;
            }

            active++;
            if (!winCharacters.Contains(character.Char))
            {
                losers.Add(character);
            }
        }

        var target = active - passing;
        var spareable = 0;
        foreach (var loser in losers)
        {
            if (!loser.IsPlayer)
            {
                spareable++;
            }
        }

        while (losers.Count > target && spareable > 0)
        {
            var index = RandUtils.Range(0, losers.Count);
            if (losers[index].IsPlayer)
            {
                continue;
            }

            losers.RemoveAt(index);
            spareable--;
        }

        foreach (var loser in losers)
        {
            loser.IsDropped = true;
        }
    }

    /// <summary>Switches off the eliminated characters that are still on: each is hidden once and stays dropped.</summary>
    public void UnactiveCharacters()
    {
        foreach (var character in _characters)
        {
            if (character.IsDropped && character.IsActive)
            {
                character.IsActive = false;
                character.Char.SetActive(false);
            }
        }
    }

    private int CharactersPassing() => _levelManager?.CurrentCharactersPassing ?? 0;

    private void InsertShuffled(Character entry)
    {
        if (_characters.Count == 0)
        {
            _characters.Add(entry);
            return;
        }

        // Never after the current last entry: the draw excludes the count itself.
        _characters.Insert(RandUtils.Range(0, _characters.Count), entry);
    }

    /// <summary>One roster entry.</summary>
    public sealed class Character
    {
        public Character(ICharacter character, bool isPlayer)
        {
            Char = character;
            IsPlayer = isPlayer;
            IsActive = true;
        }

        public ICharacter Char;

        /// <summary>Still in the session; false once eliminated and switched off.</summary>
        public bool IsActive;

        /// <summary>Eliminated by the last finished level.</summary>
        public bool IsDropped;

        public bool IsPlayer;
    }
}
