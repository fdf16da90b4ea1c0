using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Tasks;

namespace Tumblers.Content;

/// <summary>
/// The rules of a stage whose level type is not built yet: the characters line up on the floor, and a
/// while after the start the player and the first of the others up to the quota count as qualified.
/// </summary>
public sealed class StageLevelController : BaseLevelController
{
    /// <summary>Whether the player is among the qualified when the stage ends (tests of the restart offer turn it off).</summary>
    public bool PlayerQualifies = true;

    /// <summary>Seconds of play before the stage ends.</summary>
    public float PlaySeconds = 6f;

    /// <summary>Seconds the stage takes to set up, as a course's parts settle in before the start is offered.</summary>
    public float SetUpSeconds = 3f;

    [Inject] private FrameTaskRunner _stageTasks = null!;

    private FrameTask? _play;

    public override void Init()
    {
        _play?.Stop();
        _finishCharacters.Clear();
        _isPlayerWin = false;
        var level = _levelManager.GetCurLevelInfo();
        var direction = level?.CharactersSettings.StartDirection ?? Vector3.UnitX;
        var characters = _charactersManager.GetActiveCharacters;
        for (var i = 0; i < characters.Count; i++)
        {
            var character = characters[i].Char;
            character.SetActive(true);
            character.SetPosition(new Vector3((i % 10) * 1.5f - 6.75f, 0.1f, (i / 10) * 1.5f));
            character.SetDirection(direction);
        }

        LevelUI?.SettingLocation(_gameManager.CurrentGameMode == GameManager.GameMode.SoloMap ? "Level.Mode.Solo" : "Level.Mode.Series");
        LevelUI?.UpdateСondition(ConditionText(0));
        _play = _stageTasks.Start(SetUp(), this);
    }

    public override void Restart() => Init();

    public override void StartGame()
    {
        base.StartGame();
        _play?.Stop();
        _play = _stageTasks.Start(Play(), this);
    }

    private IEnumerator SetUp()
    {
        yield return Wait.Seconds(SetUpSeconds);
        _gameManager.IsLevelLoadComplete = true;
    }

    private IEnumerator Play()
    {
        yield return Wait.Seconds(PlaySeconds);
        var quota = _levelManager.GetCurSpecificLevelInfo()?.CharactersPassing ?? 0;
        if (_player is not null && PlayerQualifies)
        {
            _finishCharacters.Add(_player);
            _isPlayerWin = true;
        }

        foreach (var character in _charactersManager.GetActiveCharacters)
        {
            if (_finishCharacters.Count >= quota)
            {
                break;
            }

            if (!character.IsPlayer)
            {
                _finishCharacters.Add(character.Char);
            }
        }

        LevelUI?.UpdateСondition(ConditionText(_finishCharacters.Count));
        FinishGame();
    }

    private string ConditionText(int finished)
    {
        var term = _levelManager.GetCurLevelInfo()?.TemplateCondition;
        var caption = string.IsNullOrEmpty(term) ? string.Empty : LocalizationWrapper.GetLoc(term);
        var quota = _levelManager.GetCurSpecificLevelInfo()?.CharactersPassing ?? 0;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", caption, finished, quota);
    }
}
