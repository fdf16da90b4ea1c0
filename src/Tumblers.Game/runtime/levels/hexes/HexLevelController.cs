using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The rules of a hexagon floor: the floors appear one layer a second from their templates, tiles crumble
/// under whoever touches them, and a character that drops through every floor into the fall-out volume is
/// out. The player falling ends the level as an elimination; enough others falling first ends it with the
/// player qualified.
/// </summary>
public sealed class HexLevelController : BaseLevelController
{
    /// <summary>Seconds between one floor layer appearing and the next.</summary>
    public const float LayerInterval = 1f;

    /// <summary>Characters start this far above their start points, so they land on the floor.</summary>
    public const float StartLift = 0.25f;

    // Tiles underfoot and at the seams, and the neighbours of a pile-up.
    private const int CrowdContactsPerCharacter = 8;

    /// <summary>The fall-out volume under the floors.</summary>
    public FallCollider? fallCollider;

    /// <summary>Start points in the order characters take them.</summary>
    public List<Transform> startPositions = [];

    /// <summary>One template per floor layer, spawned in this order.</summary>
    public List<GameObject> layerTemplates = [];

    /// <summary>Bakes the walkable mesh over the spawned floors.</summary>
    public LevelNavMesh? navMeshBuilder;

    [Inject] private SceneManager _scenes = null!;
    [Inject] private FrameTaskRunner _frameTasks = null!;
    [Inject(Optional = true)] private PhysicsWorld? _physics = null;

    private readonly Action<ICharacter> _onCharacterDrop;
    private readonly List<Hexagon> _tiles = [];
    private readonly List<Hexagon> _layerTiles = [];
    private List<GameObject> _hexes = [];
    private FrameTask? _spawning;
    private int _playerDrops;
    private string _templateСondition = string.Empty;
    private int _maxPlayerDrop = -1;
    private bool _listening;

    private string[] _captions = [];

    public HexLevelController() => _onCharacterDrop = OnCharacterDrop;

    /// <summary>Characters that fell in this run, the player included.</summary>
    public int PlayerDrops => _playerDrops;

    /// <summary>Falls of others that make the player qualify; −1 until the level has been set up.</summary>
    public int MaxPlayerDrop => _maxPlayerDrop;

    /// <summary>The spawned floor layers, in spawn order.</summary>
    public IReadOnlyList<GameObject> Hexes => _hexes;

    /// <summary>Every tile of the spawned layers.</summary>
    public IReadOnlyList<Hexagon> Tiles => _tiles;

    /// <summary>The finish list: only ever the player, once enough others fell.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>The condition caption: the condition text, a line break, the falls so far, "/", the falls that qualify the player.</summary>
    public string ConditionCaption => _playerDrops < _captions.Length ? _captions[_playerDrops] : CaptionOf(_playerDrops);

    private string CaptionOf(int drops) =>
        LocalizationWrapper.GetLoc(_templateСondition) + "\n" +
        drops.ToString(CultureInfo.InvariantCulture) + "/" + _maxPlayerDrop.ToString(CultureInfo.InvariantCulture);

    // The caption of every count of falls up to the quota, made as the round is set up: a fall only picks one.
    private void WriteCaptions()
    {
        _captions = new string[_maxPlayerDrop + 1];
        for (var drops = 0; drops < _captions.Length; drops++)
        {
            _captions[drops] = CaptionOf(drops);
        }
    }

    protected override void Start()
    {
        base.Start();
        // Switched on by the set-up, so nothing counts as a fall before the characters are placed.
        fallCollider?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
        ResetHexes();
    }

    public override void Init()
    {
        _spawning?.Stop();
        _spawning = _frameTasks.Start(SpawnHexes(), this);

        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);

        TakeCharacters(startPositions.Count);
        var specific = Round?.Specific;
        var passing = specific?.CharactersPassing ?? 0;
        _maxPlayerDrop = Math.Max(LevelCharacters.Count - passing, 0);
        WriteCaptions();

        var direction = common?.CharactersSettings.StartDirection ?? Vector3.UnitZ;
        for (var i = 0; i < startPositions.Count && i < LevelCharacters.Count; i++)
        {
            var character = LevelCharacters[i].Char;
            character.SetActive(true);
            character.SetPosition(startPositions[i].Position + new Vector3(0f, StartLift, 0f));
            character.SetDirection(direction);
        }

        LevelCharacters.Clear();
        _finishCharacters = [];
        _isPlayerWin = false;
        _playerDrops = 0;
        ShowCondition();

        if (fallCollider is not null)
        {
            fallCollider.GameObject.SetActive(true);
            StopListening();
            fallCollider.OnCharacterDrop += _onCharacterDrop;
            _listening = true;
        }
    }

    public override void Restart()
    {
        if (_hexes.Count > 0)
        {
            ResetHexes();
        }

        Init();
    }

    /// <summary>The countdown has ended: the floors arm, and every bot picks its first step from the tile under it.</summary>
    public override void StartGame()
    {
        base.StartGame();
        foreach (var character in _charactersManager.GetActiveCharacters)
        {
            if (character.Char.gameObject.TryGetComponent<BotController>(out var bot) && TileUnder(bot.Transform.Position) is { } tile)
            {
                tile.SteerBot(bot);
            }
        }
    }

    /// <summary>A character reached the fall-out volume for the first time in this run.</summary>
    public void OnCharacterDrop(ICharacter character)
    {
        if (_isGameFinish || _finishCharacters.Contains(character))
        {
            return;
        }

        _playerDrops++;
        ShowCondition();
        if (_player is not null && ReferenceEquals(character, _player))
        {
            _isPlayerWin = false;
            FinishGame();
        }
        else if (_playerDrops < _maxPlayerDrop)
        {
            return;
        }
        else
        {
            if (_player is not null)
            {
                _finishCharacters.Add(_player);
            }

            _isPlayerWin = true;
            FinishGame();
        }

        StopListening();
    }

    /// <summary>Destroys the spawned floor layers.</summary>
    public void ResetHexes()
    {
        _spawning?.Stop();
        _spawning = null;
        foreach (var layer in _hexes)
        {
            layer.Destroy();
        }

        _hexes = [];
        _tiles.Clear();
    }

    /// <summary>Spawns the layers one a second, then bakes the walkable mesh and reports the level ready.</summary>
    public IEnumerator SpawnHexes()
    {
        _hexes = [];
        _tiles.Clear();
        foreach (var template in layerTemplates)
        {
            var layer = _scenes.Instantiate(template, Transform.Parent ?? Transform);
            _layerTiles.Clear();
            layer.GetComponentsInChildren(_layerTiles, includeInactive: true);
            foreach (var tile in _layerTiles)
            {
                tile.Init(_eventManager);
                _tiles.Add(tile);
            }

            _layerTiles.Clear();
            _hexes.Add(layer);
            yield return Wait.Seconds(LayerInterval);
        }

        if (navMeshBuilder is { } navMesh)
        {
            // A mesh object kept off until now bakes as it first starts; one already running bakes again.
            if (navMesh.GameObject.ActiveSelf)
            {
                navMesh.Rebuild();
            }
            else
            {
                navMesh.GameObject.SetActive(true);
            }
        }

        // The crowd piling up and the tiles under it: touches and tiles going allocate nothing once it runs.
        _physics?.ReserveForCrowd(bodies: Math.Max(1, startPositions.Count), contacts: CrowdContactsPerCharacter * Math.Max(1, startPositions.Count));
        _gameManager.IsLevelLoadComplete = true;
    }

    private Hexagon? TileUnder(Vector3 position)
    {
        Hexagon? best = null;
        var bestDistance = float.MaxValue;
        foreach (var tile in _tiles)
        {
            var offset = tile.Transform.Position - position;
            // Only tiles below the feet count, and the nearest floor wins over a wider reach.
            if (!tile.IsActive || offset.Y > 0.5f)
            {
                continue;
            }

            var distance = (offset.X * offset.X) + (offset.Z * offset.Z) + (offset.Y * offset.Y * 4f);
            if (distance < bestDistance)
            {
                best = tile;
                bestDistance = distance;
            }
        }

        return best;
    }


    private void StopListening()
    {
        if (_listening && fallCollider is not null)
        {
            fallCollider.OnCharacterDrop -= _onCharacterDrop;
        }

        _listening = false;
    }

    private void ShowCondition() => LevelUI?.UpdateСondition(ConditionCaption);
}
