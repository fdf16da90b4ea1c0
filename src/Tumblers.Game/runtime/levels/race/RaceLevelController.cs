using System.Globalization;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The rules of a race: everybody starts on their own start point, and the first to cross the
/// <see cref="FinishLine"/> qualify. The player crossing ends the race at once as a win; the quota filling
/// without the player ends it as an elimination. Falls never eliminate: the checkpoints bring fallers back.
/// </summary>
public sealed class RaceLevelController : BaseLevelController
{
    public const string TooManyCharactersMessage = "More characters than the map ({0})";

    /// <summary>The finish volume of the course.</summary>
    public FinishLine? FinishLine;

    /// <summary>Start points in the order characters take them.</summary>
    public List<Transform> StartPositions = [];

    private readonly List<CharactersManager.Character> _working = [];
    private int _playerFinishes;
    private string _templateСondition = string.Empty;
    private int _maxPlayerPass = -1;

    /// <summary>Characters that crossed the line in this run.</summary>
    public int PlayerFinishes => _playerFinishes;

    /// <summary>The quota shown in the caption; −1 until the level has been set up.</summary>
    public int MaxPlayerPass => _maxPlayerPass;

    /// <summary>The qualifiers of this run in crossing order.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    /// <summary>Whether the player crossed the line in this run.</summary>
    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>The condition caption: the condition text, a line break, the finishers so far, "/", the quota.</summary>
    public string ConditionCaption =>
        LocalizationWrapper.GetLoc(_templateСondition) + "\n" +
        _playerFinishes.ToString(CultureInfo.InvariantCulture) + "/" + _maxPlayerPass.ToString(CultureInfo.InvariantCulture);

    public override void Init()
    {
        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);

        _working.Clear();
        _working.AddRange(_charactersManager.GetActiveCharacters);
        var specific = Round?.Specific;
        var maxChar = specific?.MaxChar ?? _working.Count;
        if (StartPositions.Count < _working.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, TooManyCharactersMessage, common?.NameForAnalytic));
        }

        TrimTo(Math.Min(maxChar, StartPositions.Count));
        _maxPlayerPass = specific?.CharactersPassing ?? 0;

        var direction = common?.CharactersSettings.StartDirection ?? System.Numerics.Vector3.UnitZ;
        for (var i = 0; i < StartPositions.Count && i < _working.Count; i++)
        {
            var character = _working[i].Char;
            character.SetActive(true);
            character.SetPosition(StartPositions[i].Position);
            character.SetDirection(direction);
            if (_working[i].IsPlayer && FinishLine is not null)
            {
                _eventManager.Send(new PlayerCheckpointEvent(character.gameObject.Transform, StartPositions[i], FinishLine.Transform));
            }
        }

        _working.Clear();
        _finishCharacters = [];
        _isPlayerWin = false;
        FinishLine?.Setting(this);
        _playerFinishes = 0;
        ShowCondition();
        _gameManager.IsLevelLoadComplete = true;
    }

    public override void Restart() => Init();

    /// <summary>A character crossed the finish line; repeats and crossings after the finish are ignored.</summary>
    public void TryFinishPlayer(ICharacter character)
    {
        if (_isGameFinish || _finishCharacters.Contains(character))
        {
            return;
        }

        _playerFinishes++;
        ShowCondition();
        _finishCharacters.Add(character);
        if (_player is not null && ReferenceEquals(character, _player))
        {
            _isPlayerWin = true;
            FinishGame();
            return;
        }

        // Re-read: the quota is the round's record, whatever the caption showed.
        var passing = Round?.Specific?.CharactersPassing ?? _maxPlayerPass;
        if (_playerFinishes >= passing)
        {
            FinishGame();
        }
    }

    private void TrimTo(int limit)
    {
        // Never below the player: a level must admit at least one character.
        while (_working.Count > Math.Max(limit, 1))
        {
            var index = RandUtils.Range(0, _working.Count);
            if (_working[index].IsPlayer)
            {
                continue;
            }

            _working[index].Char.SetActive(false);
            _working.RemoveAt(index);
        }
    }

    private void ShowCondition() => LevelUI?.UpdateСondition(ConditionCaption);
}
