using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// The root of a UI tree. Its rectangle is the whole screen expressed in canvas units: the screen is
/// scaled so that the <see cref="ReferenceResolution"/> fits, matching width, height or a blend of the two
/// (<see cref="MatchWidthOrHeight"/>), so a layout made for 1920×1080 keeps its proportions on any window.
/// Canvases draw in <see cref="SortOrder"/> (higher on top). A canvas under another canvas is just a part of
/// that tree. The canvas reaches the <see cref="UiSystem"/> through injection; without one it is not drawn.
/// </summary>
public sealed class Canvas : Component
{
    [Inject(Optional = true)]
    private UiSystem? _ui = null;

    private int _sortOrder;
    private UiSystem? _registeredWith;

    /// <summary>The size the layout was made for, in canvas units; 1920×1080 (landscape) unless set.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales by width, 1 by height, values between blend the two on a logarithmic scale; 0.5 unless set.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Drawing and hit order among canvases: higher is on top; equal orders keep the order they were enabled in.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                _registeredWith?.SortCanvases();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit, as of the last UI update.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The rectangle of the canvas's object: the whole screen.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The UI system this canvas is drawn by, or null.</summary>
    public UiSystem? System => _ui;

    internal bool LayoutDirty { get; set; } = true;

    internal long EnableSequence { get; set; }

    /// <summary>The topmost canvas at or above <paramref name="transform"/>, or null when it is in no UI tree.</summary>
    public static Canvas? RootCanvasOf(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                found = canvas;
            }
        }

        return found;
    }

    /// <summary>The scale from screen pixels to canvas units for a screen of that size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    protected override void Awake()
    {
        _ = RectTransform;
        if (_ui is null)
        {
            Log.Warning($"Canvas '{GameObject.Name}' has no UI system to draw it");
        }
    }

    protected override void OnEnable()
    {
        LayoutDirty = true;
        if (_ui is not null && IsRoot())
        {
            _registeredWith = _ui;
            _ui.Register(this);
        }
    }

    protected override void OnDisable()
    {
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }

    private bool IsRoot()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }
}
