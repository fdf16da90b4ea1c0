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

    /// <summary>The log line as the show opens: the characters on their cells and how many the counter starts at.</summary>
    public const string OpenMessage = "The dropout show opens: {0} characters on their cells, {1} still in";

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

    /// <summary>How far above a stand point the camera aims: about a character's chest.</summary>
    public Vector3 LookHeight = new(0f, 0.7f, 0f);

    /// <summary>The end shot looks down on the cells at this angle, in degrees.</summary>
    public float FramePitchDegrees = 42f;

    /// <summary>Room left around the outermost cells in the end shot, in metres.</summary>
    public float FrameMargin = 1.4f;

    /// <summary>The screen's width over its height that the end shot is framed for.</summary>
    public float FrameAspect = 16f / 9f;
    public GameObject? PostGameBack;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private CharactersManager _charactersManager = null!;
    [Inject] private GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private TweenRunner _tweens = null!;
    [Inject] private SceneManager _scenes = null!;

    private readonly Action<CompleteLevelEvent> _onComplete;
    private readonly List<DropoutElement> _drops = [];
    private readonly List<DropoutElement> _winChars = [];
    private readonly List<CharacterMovement> _held = [];
    private readonly List<IndicationPlayer> _markers = [];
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
        ReleaseStatues();
        SequenceHelper.ResetSequence(_sequence, complete: true);
        _sequence = null;
    }

    private void OnCompleteLevel(CompleteLevelEvent complete)
    {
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
        _countChars = _charactersManager.GetActiveCharacters.Count;
        if (LostBack is not null)
        {
            LostBack.Color = NormalBackColor;
        }

        PostGameBack?.SetActive(false);
        ShowCounter(RemainTerm);

        _characters = _charactersManager.GetAllCharacters;
        if (DropoutElements.Count < _characters.Count)
        {
            Log.Error(TooFewCellsMessage);
        }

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

        HidePlayerMarker();
        FrameShownCells();
        DropObj?.SetActive(true);
        BuildSequence();
        Log.Info(string.Format(CultureInfo.InvariantCulture, OpenMessage, _characters.Count, _countChars));
    }

    /// <summary>
    /// Characters come from a level still in motion: they stop on their cells as statues, or they would keep
    /// their run, fall through the stage and tumble where the level left them. Their movement rests for the
    /// show too: it still steers by what the level left under their feet (a belt, a turning floor) and
    /// would walk a statue off its cell.
    /// </summary>
    private void Stand(ICharacter character, Transform spot)
    {
        if (character.gameObject.GetComponent<CharacterMovement>() is { Enabled: true } movement)
        {
            movement.Enabled = false;
            _held.Add(movement);
        }

        if (character.Rigidbody is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Upright again, whatever the level left it lying as.
            body.Rotation = spot.Rotation;
        }

        character.SetPosition(spot.Position);
        character.SetDirection(spot.Forward);
    }

    /// <summary>
    /// Puts <see cref="EndPosCamera"/> where the cells in use fill the view: a short series of thirty stands on
    /// half the stage, and a wide shot of all sixty cells would leave them small at the front.
    /// </summary>
    private void FrameShownCells()
    {
        if (EndPosCamera is null || Camera is null)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var shown = 0;
        foreach (var cell in DropoutElements)
        {
            if (cell.GameObject.ActiveSelf && cell.PosChar is not null)
            {
                min = Vector3.Min(min, cell.PosChar.Position);
                max = Vector3.Max(max, cell.PosChar.Position);
                shown++;
            }
        }

        if (shown == 0)
        {
            return;
        }

        var centre = ((min + max) * 0.5f) + LookHeight;
        var halfWidth = ((max.X - min.X) * 0.5f) + FrameMargin;
        var halfDepth = ((max.Z - min.Z) * 0.5f) + FrameMargin;
        var tanVertical = MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanHorizontal = tanVertical * FrameAspect;
        var pitch = FramePitchDegrees * MathF.PI / 180f;
        // The depth of the rows shows foreshortened by the pitch; the width shows whole.
        var distance = MathF.Max(halfWidth / tanHorizontal, (halfDepth * MathF.Sin(pitch) + LookHeight.Y) / tanVertical) + (halfDepth * MathF.Cos(pitch));
        EndPosCamera.Position = centre + (new Vector3(0f, MathF.Sin(pitch), MathF.Cos(pitch)) * distance);
        EndPosCamera.LookAt(centre);
    }

    private void PlaceOnCell(DropoutElement cell, CharactersManager.Character character)
    {
        if (!character.IsActive)
        {
            cell.GameObject.SetActive(false);
            return;
        }

        character.Char.SetActive(true);
        cell.GameObject.SetActive(true);
        cell.SetOpenPosition();
        if (cell.PosChar is not null)
        {
            Stand(character.Char, cell.PosChar);
            if (character.IsPlayer && Camera is not null)
            {
                var camera = Camera.Transform;
                camera.Position = cell.PosChar.Position + DistanceToChar;
                camera.LookAt(cell.PosChar.Position + LookHeight);
            }
        }

        cell.Character = character.Char;
        (character.IsDropped ? _drops : _winChars).Add(cell);
        if (cell.Mesh is not null && NormalMaterial is not null)
        {
            cell.Mesh.SharedMaterial = NormalMaterial;
        }
    }

    private void BuildSequence()
    {
        _sequence = SequenceHelper.ReplaceSequence(_sequence, this);
        _sequence.AppendInterval(1.5f);
        if (Camera is not null && EndPosCamera is not null)
        {
            var camera = Camera.Transform;
            _sequence.Append(_tweens.Move(camera, EndPosCamera.Position, 1.5f).SetEase(Ease.InOutQuad));
            _sequence.Join(_tweens.To(() => camera.Rotation, r => camera.Rotation = r, EndPosCamera.Rotation, 1.5f).SetEase(Ease.InOutQuad));
        }
        else
        {
            _sequence.AppendInterval(1.5f);
        }

        Shuffle(_drops);
        foreach (var cell in _drops)
        {
            _sequence.AppendCallback(DropOne);
            _sequence.Append(cell.AnimDischarge(0.08f));
            if (cell.Character is { } character && cell.PosChar is not null)
            {
                _sequence.Join(FallOf(character, cell.PosChar.Position + CharDisc));
            }
        }

        _sequence.AppendCallback(ShowQualified);
        _sequence.AppendInterval(1.5f);
        _sequence.AppendCallback(HandOver);
    }

    private Tween FallOf(ICharacter character, Vector3 end)
    {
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
        ReleaseStatues();
        if (_isWin)
        {
            _gameManager.WinLevel();
        }
        else
        {
            _gameManager.LoseLevel();
        }

        if (_levelManager.IsSessionComplite)
        {
            PostGameBack?.SetActive(true);
        }
    }

    /// <summary>
    /// The bobbing marker over the player's head reappears as a level completes; on the stage, seen from the
    /// show's camera, it floats as a loose cube, and the camera's opening close-up already says who the player is.
    /// </summary>
    private void HidePlayerMarker()
    {
        _markers.Clear();
        _scenes.FindObjectsOfType(_markers);
        foreach (var marker in _markers)
        {
            marker.GameObject.SetActive(false);
        }

        _markers.Clear();
    }

    /// <summary>The characters move again for the next level (or the menu's crowd).</summary>
    private void ReleaseStatues()
    {
        foreach (var movement in _held)
        {
            if (movement.IsAlive)
            {
                movement.Enabled = true;
            }
        }

        _held.Clear();
    }

    private void ShowCounter(string term)
    {
        if (LostText is not null)
        {
            LostText.Value = LocalizationWrapper.GetLoc(term, _countChars);
        }
    }

    private static void Shuffle(List<DropoutElement> cells)
    {
        try
        {
            cells.Sort(static (_, _) => RandUtils.Range(-1, 2));
        }
        catch (InvalidOperationException ex)
        {
            // A comparison that answers at random may upset the sort; the order it left is random enough.
            Log.Exception(ex, "The dropout order could not be shuffled");
        }
    }
}
