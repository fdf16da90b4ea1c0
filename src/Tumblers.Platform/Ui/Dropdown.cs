using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A choice among <see cref="Options"/>: the chosen one's text shows in <see cref="CaptionText"/>; a click
/// opens a popup list on top of the canvas, under the dropdown (above it when there is no room below). The
/// popup is the canvas's child "Dropdown List" with one "Item {index}" button per option, behind it a
/// full-screen "Dropdown Blocker" that closes it when clicked. Choosing an item sets <see cref="Value"/>,
/// which reports through <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>The name of the popup list object.</summary>
    public const string ListName = "Dropdown List";

    /// <summary>The name of the full-screen object behind the list.</summary>
    public const string BlockerName = "Dropdown Blocker";

    private UiEvent<int>? _onValueChanged;
    private UiEvent? _shown;
    private OwnedList<string>? _options;
    private Text? _captionText;
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    public UiEvent<int> OnValueChanged => OwnEvent(ref _onValueChanged);

    /// <summary>Raised when the popup list opens, after its items exist.</summary>
    public UiEvent Shown => OwnEvent(ref _shown);

    /// <summary>The option texts; call <see cref="RefreshShownValue"/> after changing them.</summary>
    public List<string> Options => OwnedList<string>.For(ref _options, this, keepItems: true).Items;

    /// <summary>The index of the chosen option (clamped to the options; 0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public Text? CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>Height of one item in the popup, in canvas units.</summary>
    public float ItemHeight { get; set; } = 64f;

    public float ItemFontSize { get; set; } = 32f;

    public UiFont ItemFont { get; set; }

    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public Color ItemColor { get; set; } = new(0.25f, 0.25f, 0.3f);

    public Color SelectedItemColor { get; set; } = new(0.35f, 0.45f, 0.7f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Whether the popup list is open.</summary>
    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>Sets the choice without calling the listeners.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text in the caption (after the options changed).</summary>
    public void RefreshShownValue()
    {
        var options = Options;
        _value = options.Count == 0 ? 0 : Math.Clamp(_value, 0, options.Count - 1);
        if (_captionText is not null)
        {
            _captionText.Value = options.Count == 0 ? "" : options[_value];
        }
    }

    /// <summary>Opens the popup list (nothing when open already or not on a canvas).</summary>
    public void Show()
    {
        if (IsExpanded || Canvas.RootCanvasOf(Transform) is not { } canvas)
        {
            return;
        }

        var root = canvas.RectTransform;
        var own = RectTransform.LayoutRect;
        var options = Options;

        _blocker = new GameObject(BlockerName, root.Transform);
        var blockerRect = _blocker.AddComponent<RectTransform>();
        blockerRect.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        var blocker = _blocker.AddComponent<Button>();
        blocker.OnClick.AddListener(Hide);
        blocker.Navigable = false;
        blocker.IsCancel = true;

        _list = new GameObject(ListName, root.Transform);
        var listRect = _list.AddComponent<RectTransform>();
        var height = options.Count * ItemHeight;
        var below = own.Bottom + height <= root.LayoutRect.Bottom || own.Y - height < root.LayoutRect.Y;
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = Vector2.Zero;
        listRect.SizeDelta = new Vector2(own.Width, height);
        listRect.AnchoredPosition = new Vector2(own.X - root.LayoutRect.X, (below ? own.Bottom : own.Y - height) - root.LayoutRect.Y);
        _list.AddComponent<Image>().Color = ListColor;
        var column = _list.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;

        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = new GameObject($"Item {i}", listRect.Transform);
            item.AddComponent<RectTransform>().SizeDelta = new Vector2(own.Width, ItemHeight);
            item.AddComponent<Image>().Color = i == _value ? SelectedItemColor : ItemColor;
            var choice = item.AddComponent<Button>();
            choice.OnClick.AddListener(() => Choose(index));
            choice.IsDefaultSelection = i == _value;
            var label = new GameObject("Label", item.Transform);
            label.AddComponent<RectTransform>().Stretch();
            var text = label.AddComponent<Text>();
            text.Value = options[i];
            text.Font = ItemFont;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Align = TextAlign.Center;
            text.VerticalAlign = TextVerticalAlign.Middle;
        }

        _shown?.Invoke();
    }

    /// <summary>Closes the popup list.</summary>
    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => OnSubmit();

    protected internal override bool OnSubmit()
    {
        if (!IsInteractable())
        {
            return false;
        }

        Show();
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        var count = Options.Count;
        value = count == 0 ? 0 : Math.Clamp(value, 0, count - 1);
        if (value == _value)
        {
            return;
        }

        _value = value;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
