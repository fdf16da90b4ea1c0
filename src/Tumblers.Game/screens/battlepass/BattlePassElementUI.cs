/*
 * Draws one level of the battle pass strip and lets the player select it. BattlePassPanel calls
 * Init when it creates the widget and again at each reopening, and Init recomputes everything from
 * the player's current level. Widgets hold no references to each other: Select, run by a click or
 * by Init for the current level, sends an event that makes the subscribed widgets drop their
 * highlight, then lights its own. The subscription begins in the first Init and ends in OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Skins;
using Tumblers.UI;

namespace Tumblers.BattlePass;

/// <summary>
/// One level of the battle pass: its prize, the level number, whether it is still locked, how far the
/// player has come towards it, and whether it is the selected level. Selecting a skin level shows the skin
/// on the menu character.
/// </summary>
public sealed class BattlePassElementUI : baseBtnClickHelper
{
    /// <summary>How much the selected level swells, and for how long.</summary>
    public const float PunchScale = 0.1f;
    public const float PunchSeconds = 1f;

    [Inject] private BattlePassManager _battlePassManager = null!;
    [Inject] private BattlePassConfig _bpConfig = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private SpriteSetting _spriteSetting = null!;
    [Inject] private TweenRunner _tweens = null!;

    public PrizePicture? image;
    public GameObject? lockedObj;
    public Text? count;
    public Text? levelLable;
    public Color lockLevelColor = Color.White;
    public Color unlockLevelColor = Color.White;
    public List<GameObject> selectedObj = [];
    public List<Image> selectionImages = [];
    public Color selectionColor = Color.White;
    public Color normalColor = Color.White;
    public GameObject? openBg;
    public GameObject? lockedBg;
    public Image? progressImage;
    public GameObject? progressImageParrent;
    public Transform? toScale;
    public Image? bgLevel;
    public Color lockLevelSprite = Color.White;
    public Color unlockLevelSprite = Color.White;

    private BattlePassElement? _data;
    private int _level;
    private Tween? _select_tween;
    /// <summary>
    /// Holds the delegate given to Subscribe, so OnDestroy can unsubscribe the same one; non-null
    /// also means already subscribed.
    /// </summary>
    private Action? _onSelected;

    /// <summary>
    /// Null until Init runs; the panel passes it back to Init when the window reopens.
    /// </summary>
    public BattlePassElement? Prize => _data;

    public int Level => _level;

    /// <summary>
    /// Read from the first highlight object, so it is false when the list is empty.
    /// </summary>
    public bool IsSelected => selectedObj.Count > 0 && selectedObj[0].ActiveSelf;

    public float Progress => progressImage?.FillAmount ?? 0f;

    public bool IsLocked => lockedObj?.ActiveSelf ?? false;

    /// <summary>Shows prize <paramref name="data"/> as level <paramref name="level"/> of the pass.</summary>
    public void Init(BattlePassElement data, int level)
    {
        _data = data;
        _level = level;
        var current = _battlePassManager.Level;
        // The level the player stands on counts as unlocked: at level 3, widget 3 is open and
        // widget 4 is locked.
        var locked = current < level;
        // Init runs again on every reopening, so this check keeps the widget to one subscription.
        if (_onSelected is null)
        {
            _onSelected = Deselect;
            _event_manager.Subscribe<OnBattlePassElementSelected>(_onSelected);
        }

        image?.Show(data, _skinsManager, _spriteSetting);
        if (levelLable is not null)
        {
            levelLable.Value = level.ToString(CultureInfo.InvariantCulture);
            levelLable.Color = locked ? lockLevelColor : unlockLevelColor;
        }

        lockedObj?.SetActive(locked);
        lockedBg?.SetActive(locked);
        openBg?.SetActive(!locked);
        if (bgLevel is not null)
        {
            bgLevel.Color = locked ? lockLevelSprite : unlockLevelSprite;
        }

        if (count is not null)
        {
            count.Value = data.Count.ToString(CultureInfo.InvariantCulture);
            count.GameObject.SetActive(data.NeedShowCount);
        }

        foreach (var selected in selectedObj)
        {
            selected.SetActive(current == level);
        }

        if (toScale is not null)
        {
            toScale.LocalScale = Vector3.One;
        }

        if (progressImage is not null)
        {
            progressImage.FillAmount = ProgressTowards(level, current);
        }

        // Comes last because Select reads the prize stored above and punches from the scale just
        // reset to one.
        if (current == level)
        {
            Select();
        }
    }

    // The level after the player's fills by the share of its exp gained; passed levels are full, later ones empty.
    private float ProgressTowards(int level, int current)
    {
        // At player level 3, widgets 2 and 3 are full, widget 4 fills gradually and widget 5 is
        // empty.
        if (level != current + 1)
        {
            return current < level ? 0f : 1f;
        }

        var next = _battlePassManager.GetPointForLevel(current);
        var from = _bpConfig.GetExpForLevel(_battlePassManager.CurSeason, current - 1);
        // With from 100, next 300 and 150 exp, the bar shows 50 / 200 = 0.25. Equal bounds would
        // divide by zero, so they count as full.
        return next == from ? 1f : Math.Clamp((_battlePassManager.ExpCount - from) / (float)(next - from), 0f, 1f);
    }

    /// <summary>
    /// Locked levels can be selected too, which previews their skin.
    /// </summary>
    protected override void _on_click() => Select();

    public void Select()
    {
        // Finishes a punch still running, so the new one starts from the resting scale and quick
        // clicks do not leave the widget swollen.
        _select_tween?.Complete();
        // This widget's own Deselect listens as well, so the event must precede the highlighting
        // below.
        _event_manager.Send(new OnBattlePassElementSelected());
        // Prizes other than skins, or without an id, leave the character as it is.
        if (_data is { Type: TypePrizeButtlePass.Skin, Id: { Length: > 0 } skinId })
        {
            _event_manager.Send(new ChangePlayerSkinEvent(skinId));
        }

        foreach (var selected in selectedObj)
        {
            selected.SetActive(true);
        }

        foreach (var selection in selectionImages)
        {
            selection.Color = selectionColor;
        }

        if (toScale is { } target)
        {
            _select_tween = _tweens.Punch(() => target.LocalScale, scale => target.LocalScale = scale,
                new Vector3(PunchScale), PunchSeconds, vibrato: 1, elasticity: 1f);
        }
    }

    private void Deselect()
    {
        foreach (var selected in selectedObj)
        {
            selected.SetActive(false);
        }

        foreach (var selection in selectionImages)
        {
            selection.Color = normalColor;
        }
    }

    protected override void OnDestroy()
    {
        if (_onSelected is not null)
        {
            _event_manager.Unsubscribe<OnBattlePassElementSelected>(_onSelected);
            _onSelected = null;
        }

        // A running punch would otherwise go on writing the scale of a destroyed widget.
        _select_tween?.Kill();
    }
}
