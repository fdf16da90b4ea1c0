using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Save;
using Tumblers.Skins;

namespace Tumblers.Player;

/// <summary>
/// The player's profile: the equipped skin of each slot type (saved), and during a session the place the
/// player took in each finished level (not saved). The default body skin is always owned, and a profile
/// with no equipped body skin wears it. Initialises after the skin service; main thread only.
/// </summary>
public sealed class PlayerManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<PlayerSaveData>();

    public const string DefaultBodySkin = "DefaultBodyColor";

    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private SaveManager _saveManager = null!;

    private readonly List<string> _playerSkinsString = [];
    private PlayerSaveData _playerSaveData = null!;
    private List<int> _occupiedPlaces = [];

    public PlayerManager()
    {
    }

    internal PlayerManager(SkinsManager skinsManager, SaveManager saveManager)
    {
        _skinsManager = skinsManager;
        _saveManager = saveManager;
    }

    /// <summary>The ids of the equipped skins, in slot type order; what the player's characters wear.</summary>
    public List<string> PlayerSkins => _playerSkinsString;

    /// <summary>The player's place in each finished level of this session, in finishing order; 0 is first.</summary>
    public List<int> OccupiedPlaces => _occupiedPlaces;

    public void Initialize()
    {
        _playerSaveData = _saveManager.GetSaveData<PlayerSaveData>()
                          ?? throw new InvalidOperationException("The profile initialised before the save store had loaded.");
        if (_playerSaveData.PlayerSkins is not { Count: > 0 })
        {
            _playerSaveData.PlayerSkins = new Dictionary<SkinType, string> { [SkinType.Body] = DefaultBodySkin };
            _skinsManager.TryOpenSkin(DefaultBodySkin);
            _saveManager.Save();
        }

        var skins = _playerSaveData.PlayerSkins;
        if (!_skinsManager.IsSkinOpen(DefaultBodySkin))
        {
            skins.TryAdd(SkinType.Body, DefaultBodySkin);
            _skinsManager.TryOpenSkin(DefaultBodySkin);
            _saveManager.Save();
        }

        DropSkinsNotOwned(skins);
        RebuildPlayerSkins();
    }

    public bool IsSkinActive(string skinId)
    {
        if (_playerSaveData?.PlayerSkins is not { } skins)
        {
            return false;
        }

        foreach (var (_, id) in skins)
        {
            if (id == skinId)
            {
                return true;
            }
        }

        return false;
    }

    public bool ExistsSkinType(SkinType skinType) => _playerSaveData?.PlayerSkins?.ContainsKey(skinType) ?? false;

    /// <summary>The equipped skin of <paramref name="skinType"/>, or the empty string.</summary>
    public string GetSkinId(SkinType skinType) =>
        _playerSaveData?.PlayerSkins?.GetValueOrDefault(skinType) ?? string.Empty;

    /// <summary>Equips an owned skin in the slot of its type; a skin not owned is refused with an error.</summary>
    public void SetSkin(string idSkin)
    {
        if (!_skinsManager.IsSkinOpen(idSkin))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Skin {0} isn't open!!!", idSkin));
            return;
        }

        // An owned id the catalogue no longer holds has no slot to go in; nothing could dress it.
        var type = _skinsManager.GetSkinType(idSkin);
        if (type == SkinType.None)
        {
            Log.Error("Skin isn't exist!!!");
            return;
        }

        var skins = _playerSaveData.PlayerSkins ??= [];
        skins[type] = idSkin;
        _saveManager.Save();
        RebuildPlayerSkins();
    }

    /// <summary>Adds the player's place in the level that just finished.</summary>
    public void SetPlace(int place)
    {
        _occupiedPlaces ??= [];
        _occupiedPlaces.Add(place);
    }

    /// <summary>Starts a new list of places, for a new session or a single level.</summary>
    public void ResetForSession() => _occupiedPlaces = [];

    // A stored skin the player does not own (an edited save, or one the catalogue dropped) would dress the
    // characters in nothing: the body goes back to the default skin, any other slot is emptied.
    private void DropSkinsNotOwned(Dictionary<SkinType, string> skins)
    {
        List<SkinType>? wrong = null;
        foreach (var (type, id) in skins)
        {
            if (!string.IsNullOrEmpty(id) && (!_skinsManager.IsSkinOpen(id) || !_skinsManager.ExistsSkin(id)))
            {
                (wrong ??= []).Add(type);
            }
        }

        if (wrong is null)
        {
            return;
        }

        foreach (var type in wrong)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Skin {0} isn't open!!!", skins[type]));
            if (type == SkinType.Body)
            {
                skins[type] = DefaultBodySkin;
            }
            else
            {
                skins.Remove(type);
            }
        }

        _saveManager.Save();
    }

    private void RebuildPlayerSkins()
    {
        _playerSkinsString.Clear();
        if (_playerSaveData.PlayerSkins is not { } skins)
        {
            return;
        }

        foreach (var type in Enum.GetValues<SkinType>())
        {
            if (skins.TryGetValue(type, out var id) && !string.IsNullOrEmpty(id))
            {
                _playerSkinsString.Add(id);
            }
        }
    }
}
