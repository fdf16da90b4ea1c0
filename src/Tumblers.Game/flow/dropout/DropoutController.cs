/*
 * Runs the elimination show from a CompleteLevelEvent to the call that moves the game on.
 * OnCompleteLevel keeps the result and calls Open, which resets the counter, places characters on
 * cells and sorts those cells into _drops and _winChars. BuildSequence then turns the lists into
 * one timed sequence, whose callbacks DropOne, ShowQualified and HandOver work on the shared
 * counter, lists and result as they fire. The placement must therefore be finished before the
 * sequence is built.
 */
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Utils;

namespace Tumblers.Dropout;

/// <summary>
/// The show after a level: every character of the session stands on its cell, the eliminated drop
/// through their floors one by one in random order while the counter of those remaining goes down, the
/// qualified light up, and then the game flow goes on. A won last level has no show.
/// </summary>
public sealed class DropoutController : Component
{
    /// <summary>The error when the session has more characters than the show has cells.</summary>
    public const string TooFewCellsMessage = "Сharacters more than cells!!!";

    /// <summary>
    /// Localization keys; ShowCounter formats the looked-up text with the current count as argument
    /// {0}.
    /// </summary>
    public const string RemainTerm = "Game.Dropout.Remain";
    public const string QualifiedTerm = "Game.Dropout.Qualified";

    public GameObject? DropObj;
    public List<DropoutElement> DropoutElements = [];
    public Material? NormalMaterial;
    public Material? WinMaterial;

    /// <summary>Where an eliminated character falls to, from its cell's stand point.</summary>
    public Vector3 CharDisc = new(0f, -6f, 0f);

    public Text? LostText;
    public Image? LostBack;
    public Color NormalBackColor = Color.FromRgba(255, 92, 168);
    public Color QualifiedBackColor = Color.FromRgba(76, 217, 100);
    public Camera? Camera;
    public Transform? EndPosCamera;
    public Vector3 DistanceToChar = new(0f, 2.5f, 6f);
    public GameObject? PostGameBack;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private CharactersManager _charactersManager = null!;
    [Inject] private GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private TweenRunner _tweens = null!;

    /// <summary>
    /// Held in a field so that Subscribe and Unsubscribe receive the same delegate instance.
    /// </summary>
    private readonly Action<CompleteLevelEvent> _onComplete;
    private readonly List<DropoutElement> _drops = [];
    private readonly List<DropoutElement> _winChars = [];
    private List<CharactersManager.Character> _characters = [];
    private int _countChars;
    private bool _isWin;
    private Sequence? _sequence;

    public DropoutController() => _onComplete = OnCompleteLevel;

    /// <summary>The number on the counter.</summary>
    public int CountChars => _countChars;

    /// <summary>The show is running.</summary>
    public bool IsShowing => DropObj?.ActiveSelf == true;

    protected override void Awake() => DropObj?.SetActive(false);

    protected override void OnEnable() => _eventManager.Subscribe(_onComplete);

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onComplete);
        // Jumps to the end state but leaves withCallbacks false, so the reset does not ask for the
        // remaining callbacks, HandOver among them, to run.
        SequenceHelper.ResetSequence(_sequence, complete: true);
        _sequence = null;
    }

    private void OnCompleteLevel(CompleteLevelEvent complete)
    {
        // Both conditions are needed: a lost last level still gets its show.
        if (complete.IsWin && _levelManager.IsLastLevel)
        {
            return;
        }

        _isWin = complete.IsWin;
        Open();
    }

    private void Open()
    {
        _eventManager.Send(new Game_PlayMusic("before_fight"));
        // Starts from all active characters, the eliminated included, because DropOne takes them
        // off one at a time: 8 active with 3 dropped cells counts 8, 7, 6, 5.
        _countChars = _charactersManager.GetActiveCharacters.Count;
        if (LostBack is not null)
        {
            LostBack.Color = NormalBackColor;
        }

        PostGameBack?.SetActive(false);
        ShowCounter(RemainTerm);

        _characters = _charactersManager.GetAllCharacters;
        // Only logged: the loop below stops at the shorter list, so surplus characters get no cell
        // and no drop, and the counter is not lowered for them.
        if (DropoutElements.Count < _characters.Count)
        {
            Log.Error(TooFewCellsMessage);
        }

        // The lists are reused between shows; without clearing, cells of an earlier show would
        // drop or light up again.
        _drops.Clear();
        _winChars.Clear();
        for (var i = 0; i < DropoutElements.Count && i < _characters.Count; i++)
        {
            PlaceOnCell(DropoutElements[i], _characters[i]);
        }

        // Cells beyond the roster have no one to show.
        for (var i = _characters.Count; i < DropoutElements.Count; i++)
        {
            DropoutElements[i].GameObject.SetActive(false);
        }

        DropObj?.SetActive(true);
        BuildSequence();
    }

    private void PlaceOnCell(DropoutElement cell, CharactersManager.Character character)
    {
        // Cells and characters are paired by index, so an inactive character leaves a gap instead
        // of moving the others up.
        if (!character.IsActive)
        {
            cell.GameObject.SetActive(false);
            return;
        }

        // Activated before it is placed, since a character has no Rigidbody until it has first
        // been active, and FallOf picks its way of moving by that body.
        character.Char.SetActive(true);
        cell.GameObject.SetActive(true);
        cell.SetOpenPosition();
        if (cell.PosChar is not null)
        {
            character.Char.SetPosition(cell.PosChar.Position);
            character.Char.SetDirection(cell.PosChar.Forward);
            if (character.IsPlayer && Camera is not null)
            {
                // The offset is added along the world axes, whatever way the cell faces; with the
                // default it is 2.5 up and 6 along z.
                Camera.Transform.Position = cell.PosChar.Position + DistanceToChar;
            }
        }

        cell.Character = character.Char;
        (character.IsDropped ? _drops : _winChars).Add(cell);
        if (cell.Mesh is not null && NormalMaterial is not null)
        {
            // Undoes the WinMaterial that ShowQualified may have left on this cell in an earlier
            // show.
            cell.Mesh.SharedMaterial = NormalMaterial;
        }
    }

    private void BuildSequence()
    {
        _sequence = SequenceHelper.ReplaceSequence(_sequence, this);
        _sequence.AppendInterval(1.5f);
        if (Camera is not null && EndPosCamera is not null)
        {
            _sequence.Append(_tweens.Move(Camera.Transform, EndPosCamera.Position, 1.5f).SetEase(Ease.InOutQuad));
        }
        else
        {
            // Stands in for the camera move at equal length, so the first drop comes 3 seconds in
            // (1.5 + 1.5) with or without a camera.
            _sequence.AppendInterval(1.5f);
        }

        // Must come before the loop, which fixes the order of the drops as it appends them.
        Shuffle(_drops);
        foreach (var cell in _drops)
        {
            _sequence.AppendCallback(DropOne);
            _sequence.Append(cell.AnimDischarge(0.08f));
            if (cell.Character is { } character && cell.PosChar is not null)
            {
                // Joined, not appended, so that the character falls while its floor animates
                // instead of afterwards.
                _sequence.Join(FallOf(character, cell.PosChar.Position + CharDisc));
            }
        }

        _sequence.AppendCallback(ShowQualified);
        _sequence.AppendInterval(1.5f);
        _sequence.AppendCallback(HandOver);
    }

    private Tween FallOf(ICharacter character, Vector3 end)
    {
        // A character with a body is moved through the body's position, otherwise through its
        // transform; both take 0.07 seconds.
        if (character.Rigidbody is { } body)
        {
            return _tweens.To(() => body.Position, p => body.Position = p, end, 0.07f);
        }

        return _tweens.Move(character.gameObject.Transform, end, 0.07f);
    }

    private void DropOne()
    {
        _countChars--;
        ShowCounter(RemainTerm);
        _eventManager.Send(new Game_PlaySound("bodyFall"));
    }

    private void ShowQualified()
    {
        _eventManager.Send(new Game_PlaySound("award"));
        if (LostBack is not null)
        {
            LostBack.Color = QualifiedBackColor;
        }

        ShowCounter(QualifiedTerm);
        foreach (var cell in _winChars)
        {
            if (cell.Mesh is not null && WinMaterial is not null)
            {
                cell.Mesh.SharedMaterial = WinMaterial;
            }
        }
    }

    private void HandOver()
    {
        if (_isWin)
        {
            _gameManager.WinLevel();
        }
        else
        {
            _gameManager.LoseLevel();
        }

        // Checked only after WinLevel or LoseLevel has been called, so it sees any change those
        // calls make to the session state.
        if (_levelManager.IsSessionComplite)
        {
            PostGameBack?.SetActive(true);
        }
    }

    private void ShowCounter(string term)
    {
        if (LostText is not null)
        {
            LostText.Value = string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(term), _countChars);
        }
    }

    private static void Shuffle(List<DropoutElement> cells)
    {
        try
        {
            // Ignores both cells and answers -1, 0 or 1, as the upper bound 2 is exclusive. The
            // draws come from the shared source, so a seeded run repeats its drop order.
            cells.Sort(static (_, _) => RandUtils.Range(-1, 2));
        }
        catch (InvalidOperationException ex)
        {
            // A comparison that answers at random may upset the sort; the order it left is random enough.
            Log.Exception(ex, "The dropout order could not be shuffled");
        }
    }
}
