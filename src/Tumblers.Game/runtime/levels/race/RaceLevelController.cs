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
    /// <summary>The finish volume of the course.</summary>
    public FinishLine? FinishLine;

    /// <summary>Start points in the order characters take them.</summary>
    public List<Transform> StartPositions = [];

    private int _playerFinishes;
    private string _templateСondition = string.Empty;
    private int _maxPlayerPass = -1;
    private string[] _captions = [];

    /// <summary>Characters that crossed the line in this run.</summary>
    public int PlayerFinishes => _playerFinishes;

    /// <summary>The quota shown in the caption; −1 until the level has been set up.</summary>
    public int MaxPlayerPass => _maxPlayerPass;

    /// <summary>The qualifiers of this run in crossing order.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    /// <summary>Whether the player crossed the line in this run.</summary>
    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>The condition caption: the condition text, a line break, the finishers so far, "/", the quota.</summary>
    public string ConditionCaption => _playerFinishes < _captions.Length ? _captions[_playerFinishes] : CaptionOf(_playerFinishes);

    private string CaptionOf(int finishes) =>
        LocalizationWrapper.GetLoc(_templateСondition) + "\n" +
        finishes.ToString(CultureInfo.InvariantCulture) + "/" + _maxPlayerPass.ToString(CultureInfo.InvariantCulture);

    // The caption of every count of finishers up to the quota, made as the race is set up: a crossing only picks one.
    private void WriteCaptions()
    {
        _captions = new string[Math.Max(_maxPlayerPass, 0) + 1];
        for (var finishes = 0; finishes < _captions.Length; finishes++)
        {
            _captions[finishes] = CaptionOf(finishes);
        }
    }

    public override void Init()
    {
        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);

        TakeCharacters(StartPositions.Count);
        var specific = Round?.Specific;
        _maxPlayerPass = specific?.CharactersPassing ?? 0;
        WriteCaptions();

        var direction = common?.CharactersSettings.StartDirection ?? System.Numerics.Vector3.UnitZ;
        for (var i = 0; i < StartPositions.Count && i < LevelCharacters.Count; i++)
        {
            var character = LevelCharacters[i].Char;
            character.SetActive(true);
            character.SetPosition(StartPositions[i].Position);
            character.SetDirection(direction);
            if (LevelCharacters[i].IsPlayer && FinishLine is not null)
            {
                _eventManager.Send(new PlayerCheckpointEvent(character.gameObject.Transform, StartPositions[i], FinishLine.Transform));
            }
        }

        LevelCharacters.Clear();
        // Room for the quota and the player: a crossing adds to the list without growing it.
        _finishCharacters = new List<ICharacter>(Math.Max(_maxPlayerPass, 0) + 1);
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


    private void ShowCondition() => LevelUI?.UpdateСondition(ConditionCaption);
}
