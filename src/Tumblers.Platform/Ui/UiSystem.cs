using System.Numerics;
using Tumblers.Platform.Display;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// Runs the UI of the enabled canvases: lays out trees that changed, hit-tests the pointer and hands
/// pointer events to widgets, and paints. One per engine, main thread only. Each frame, after the game's
/// updates, call <see cref="Update"/>; when drawing, call <see cref="Paint"/>. Neither allocates once the UI
/// stops changing shape.
/// </summary>
/// <remarks>
/// Hit testing takes the topmost raycast-target graphic under the pointer: canvases by sort order, then
/// later siblings over earlier ones and children over parents, skipping branches whose
/// <see cref="CanvasGroup"/> does not block raycasts and parts clipped away by a <see cref="RectMask"/>. The
/// event then goes to the nearest enabled handler on the hit object or above it. Widget callbacks, size
/// notices and <see cref="ScreenChanged"/> run inside <see cref="Update"/>.
/// </remarks>
public sealed partial class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<HitTarget> _targets = [];
    private readonly List<RectTransform> _resized = [];
    private readonly List<ScrollRect> _scrolled = [];
    private readonly Queue<RectTransform> _clicks = new();
    private readonly Queue<Transform> _search = new();
    private long _enableSequence;
    private int _screenWidth;
    private int _screenHeight;
    private ScreenOrientation _orientation;
    private bool _structureChanged;
    private UiDrawList? _paintList;
    private bool _painting;

    private bool _wasHeld;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private Component? _hovered;
    private Component? _pressHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private bool _pressActive;

    private RectTransform? _syntheticTarget;
    private int _syntheticPhase;

    public UiSystem(Screen screen, ITextMeasurer? measurer = null)
    {
        Screen = screen ?? throw new ArgumentNullException(nameof(screen));
        Measurer = measurer ?? FixedTextMeasurer.Instance;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        _orientation = screen.Orientation;
    }

    public Screen Screen { get; }

    /// <summary>Measures text for layout; the window backend sets its own, headless runs keep the fixed one.</summary>
    public ITextMeasurer Measurer { get; set; }

    /// <summary>
    /// Whether the fonts text is drawn with have a glyph for every visible character of
    /// <paramref name="sampleText"/>; always true for a measurer that cannot tell (headless runs).
    /// </summary>
    public bool CanDraw(string sampleText, UiFont font = default) =>
        Measurer is not IGlyphCoverage fonts || fonts.CanDraw(sampleText, font);

    /// <summary>How far (screen pixels) a pressed pointer moves before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The pointer as handlers see it.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>Whether a UI graphic was under the pointer at the last update (the game ignores such presses).</summary>
    public bool IsPointerOverUi => Pointer.HoveredObject is not null;

    /// <summary>How many canvases are drawn.</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>
    /// Raised during <see cref="Update"/> when the screen's size or orientation changed since the last
    /// update, after the canvases were laid out again for it.
    /// </summary>
    public event Action<Screen>? ScreenChanged;

    /// <summary>The drawn canvas at <paramref name="index"/>, bottom first.</summary>
    public Canvas GetCanvas(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _canvases.Count);
        return _canvases[index];
    }

    /// <summary>
    /// Lays out, hit-tests and routes the pointer for this frame. Pointer position, button and wheel come
    /// from <paramref name="input"/> unless a <see cref="Click"/> is being played.
    /// </summary>
    public void Update(InputState input, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        var screenChanged = NoteScreen();
        PrepareFrame();

        Vector2 position;
        bool held;
        float wheel;
        if (NextSyntheticStep(out var syntheticPosition, out var syntheticHeld))
        {
            position = syntheticPosition;
            held = syntheticHeld;
            wheel = 0f;
        }
        else
        {
            position = input.PointerPosition;
            held = input.PointerHeld;
            wheel = input.ScrollDelta;
        }

        Route(position, held, wheel);
        Navigate(input);
        RaiseNotices(screenChanged);
    }

    /// <summary>Appends the draw commands of every enabled canvas, bottom canvas first, to <paramref name="list"/>.</summary>
    public void Paint(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _paintList = list;
        _painting = true;
        try
        {
            for (var i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                var rect = Prepare(canvas);
                Visit(canvas.RectTransform, rect, new Map(new Vector2(canvas.ScaleFactor), Vector2.Zero), default, false, 1f, true, isRoot: true);
            }

            PaintFocus(list);
        }
        finally
        {
            _painting = false;
            _paintList = null;
        }

        if (_structureChanged)
        {
            MarkAllDirty();
            _structureChanged = false;
        }

        _resized.Clear();
        _scrolled.Clear();
    }

    /// <summary>
    /// The element at <paramref name="path"/>: the first part names a canvas's object or an object anywhere
    /// below a canvas (the shallowest first, topmost canvas first), the rest a path below it such as
    /// "SettingsWindow/BtnClose".
    /// Inactive elements are found too. Null when there is none.
    /// </summary>
    public RectTransform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var root = _canvases[i].Transform;
            var start = root.GameObject.Name == first ? root : FindDeep(root, first);
            if (start is null)
            {
                continue;
            }

            var found = slash < 0 ? start : start.Find(path[(slash + 1)..]);
            if (found?.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on the element at <paramref name="path"/>, or null.</summary>
    public T? Find<T>(string path)
        where T : class => Find(path)?.GameObject.GetComponent<T>();

    public Button? FindButton(string path) => Find<Button>(path);

    /// <summary>Whether the element at <paramref name="path"/> exists and is active with all its parents.</summary>
    public bool IsShown(string path) => Find(path) is { } rect && rect.GameObject.ActiveInHierarchy;

    /// <summary>
    /// True when the element at <paramref name="path"/> is shown and a press at the centre of its drawn
    /// rectangle would reach it or one of its children, nothing drawn over it; as of the last <see cref="Update"/>.
    /// </summary>
    public bool IsUncovered(string path) =>
        Find(path) is { } rect && rect.GameObject.ActiveInHierarchy &&
        Raycast(rect.ScreenRect.Center) is { } top && top.Transform.IsChildOf(rect.Transform);

    /// <summary>
    /// Presses the element at <paramref name="path"/> through the pointer path, as a player would: the
    /// pointer goes down at the centre of its drawn rectangle at the next <see cref="Update"/> and up at the
    /// one after (so a click lands after two updates; queued clicks follow one another). Whatever lies on
    /// top there gets the press, and a control that does not respond ignores it. False, with a warning, when
    /// no shown element has that path.
    /// </summary>
    public bool Click(string path)
    {
        if (Find(path) is not { } rect || !rect.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"No shown UI element '{path}' to click");
            return false;
        }

        _clicks.Enqueue(rect);
        return true;
    }

    /// <summary>The object of the topmost raycast-target graphic at a screen point, as of the last update; null for none.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var target = _targets[i];
            if (target.Rect.Contains(screenPoint) && target.Element.IsAlive && target.Element.GameObject.ActiveInHierarchy)
            {
                return target.Element.GameObject;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.EnableSequence = ++_enableSequence;
        canvas.LayoutDirty = true;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Keeps the canvases in drawing order: sort order, then the order they were enabled in (insertion sort, no allocation).</summary>
    internal void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);

    private bool NoteScreen()
    {
        if (Screen.Width == _screenWidth && Screen.Height == _screenHeight && Screen.Orientation == _orientation)
        {
            return false;
        }

        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        _orientation = Screen.Orientation;
        MarkAllDirty();
        return true;
    }

    private void MarkAllDirty()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].LayoutDirty = true;
        }
    }

    /// <summary>Lays out and measures every canvas, again once when the walk finds the hierarchy moved under the layout.</summary>
    private void PrepareFrame()
    {
        for (var pass = 0; pass < 2; pass++)
        {
            _targets.Clear();
            _structureChanged = false;
            for (var i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                var rect = Prepare(canvas);
                Visit(canvas.RectTransform, rect, new Map(new Vector2(canvas.ScaleFactor), Vector2.Zero), default, false, 1f, true, isRoot: true);
            }

            if (!_structureChanged)
            {
                return;
            }

            MarkAllDirty();
        }

        _structureChanged = false;
    }

    /// <summary>The canvas's rectangle in canvas units, laying the tree out first when it changed.</summary>
    private UiRect Prepare(Canvas canvas)
    {
        var scale = canvas.ScaleFor(Screen.Width, Screen.Height);
        if (scale != canvas.ScaleFactor)
        {
            canvas.ScaleFactor = scale;
            canvas.LayoutDirty = true;
        }

        var rect = new UiRect(0f, 0f, Screen.Width / scale, Screen.Height / scale);
        if (canvas.LayoutDirty)
        {
            canvas.LayoutDirty = false;
            UiLayout.Run(canvas.RectTransform, rect, Measurer, _resized);
        }

        return rect;
    }

    /// <summary>
    /// Walks one element and its children: places them on screen, then either collects hit targets (update)
    /// or paints (paint). <paramref name="map"/> takes the parent's canvas units to screen pixels.
    /// </summary>
    private void Visit(RectTransform rect, in UiRect canvasRect, Map map, UiRect clip, bool clipped, float alpha, bool blocks, bool isRoot = false)
    {
        if (rect.Group is { } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }

        var layout = isRoot ? canvasRect : rect.LayoutRect;
        var transform = rect.Transform;
        var localPosition = transform.LocalPosition;
        var localScale = transform.LocalScale;
        var scale = new Vector2(localScale.X, localScale.Y) * rect.StateScale;
        var offset = new Vector2(localPosition.X, localPosition.Y) + rect.ScrollOffset;
        var pivot = new Vector2(layout.X + (rect.Pivot.X * layout.Width), layout.Y + (rect.Pivot.Y * layout.Height)) + offset;
        var own = new Map(scale * map.Scale, ((((offset - pivot) * scale) + pivot) * map.Scale) + map.Offset);
        var screenPosition = (layout.Position * own.Scale) + own.Offset;
        var screenSize = layout.Size * own.Scale;
        var screen = new UiRect(screenPosition.X, screenPosition.Y, MathF.Abs(screenSize.X), MathF.Abs(screenSize.Y));
        rect.ScreenRect = screen;
        rect.ScreenScale = own.Scale;

        if (rect.Scroll is { } scroll && scroll.Refresh(report: !_painting))
        {
            _scrolled.Add(scroll);
        }

        if (rect.Graphic is { } graphic && graphic.IsActiveAndEnabled)
        {
            if (_painting)
            {
                if (alpha > 0f && (!clipped || screen.Overlaps(clip)))
                {
                    var tint = graphic.TintSource is { } source && source.IsAlive ? source.CurrentTint : Color.White;
                    graphic.Paint(_paintList!, new UiPaintArgs(screen, own.Scale, alpha, tint, Measurer));
                }
            }
            else if (graphic.RaycastTarget && blocks)
            {
                var hitRect = clipped ? screen.Intersect(clip) : screen;
                if (hitRect.Width > 0f && hitRect.Height > 0f)
                {
                    _targets.Add(new HitTarget(rect, hitRect));
                }
            }
        }

        var masks = rect.Mask is { } mask && mask.IsActiveAndEnabled;
        if (masks)
        {
            clip = clipped ? clip.Intersect(screen) : screen;
            clipped = true;
            if (_painting)
            {
                _paintList!.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Position = screen.Position, Size = screen.Size });
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var gameObject = children[i].GameObject;
            if (!gameObject.ActiveSelf || !gameObject.IsAlive || gameObject.GetComponent<RectTransform>() is not { } child)
            {
                continue;
            }

            if (!ReferenceEquals(child.SeenParent, rect) || child.SeenIndex != i)
            {
                child.SeenParent = rect;
                child.SeenIndex = i;
                _structureChanged = true;
            }

            Visit(child, canvasRect, own, clip, clipped, alpha, blocks);
        }

        if (masks && _painting)
        {
            _paintList!.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
        }
    }

    private bool NextSyntheticStep(out Vector2 position, out bool held)
    {
        if (_syntheticPhase == 0 && _clicks.Count > 0)
        {
            _syntheticTarget = _clicks.Dequeue();
            _syntheticPhase = 1;
        }

        if (_syntheticPhase == 0 || _syntheticTarget is null)
        {
            position = default;
            held = false;
            return false;
        }

        position = _syntheticTarget.ScreenRect.Center;
        held = _syntheticPhase == 1;
        if (_syntheticPhase == 1)
        {
            _syntheticPhase = 2;
        }
        else
        {
            _syntheticPhase = 0;
            _syntheticTarget = null;
        }

        return true;
    }

    private void Route(Vector2 position, bool held, float wheel)
    {
        var pressed = held && !_wasHeld;
        var released = !held && _wasHeld;
        _wasHeld = held;
        Pointer.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        Pointer.Position = position;
        Pointer.ScrollDelta = wheel;

        var hit = Raycast(position);
        Pointer.HoveredObject = hit;
        UpdateHover(hit is null ? null : HandlerOf<IPointerEnterHandler>(hit));

        if (pressed)
        {
            Pointer.PressPosition = position;
            Pointer.PressedObject = hit;
            Pointer.IsDragging = false;
            _pressActive = true;
            _pressHandler = hit is null ? null : HandlerOf<IPointerDownHandler>(hit);
            _clickHandler = hit is null ? null : HandlerOf<IPointerClickHandler>(hit);
            _dragHandler = hit is null ? null : HandlerOf<IDragHandler>(hit);
            Dispatch(_pressHandler, PointerStep.Down);
        }
        else if (held && _pressActive)
        {
            if (!Pointer.IsDragging && _dragHandler is not null && Vector2.Distance(position, Pointer.PressPosition) >= DragThreshold)
            {
                Pointer.IsDragging = true;
                Dispatch(_dragHandler, PointerStep.BeginDrag);

                // A drag taken by something else (a scroll view under a button) ends the press and its click.
                if (!ReferenceEquals(_dragHandler, _pressHandler))
                {
                    Dispatch(_pressHandler, PointerStep.Up);
                    _pressHandler = null;
                }

                _clickHandler = null;
                Dispatch(_dragHandler, PointerStep.Drag);
            }
            else if (Pointer.IsDragging && Pointer.Delta != Vector2.Zero)
            {
                Dispatch(_dragHandler, PointerStep.Drag);
            }
        }

        if (released && _pressActive)
        {
            Dispatch(_pressHandler, PointerStep.Up);
            if (Pointer.IsDragging)
            {
                Dispatch(_dragHandler, PointerStep.EndDrag);
            }
            else if (_clickHandler is not null && hit is not null && ReferenceEquals(HandlerOf<IPointerClickHandler>(hit), _clickHandler))
            {
                Dispatch(_clickHandler, PointerStep.Click);
            }

            _pressActive = false;
            _pressHandler = null;
            _clickHandler = null;
            _dragHandler = null;
            Pointer.IsDragging = false;
            Pointer.PressedObject = null;
        }

        if (wheel != 0f && hit is not null)
        {
            Dispatch(HandlerOf<IScrollHandler>(hit), PointerStep.Scroll);
        }
    }

    private void UpdateHover(Component? handler)
    {
        if (ReferenceEquals(handler, _hovered))
        {
            return;
        }

        var previous = _hovered;
        _hovered = handler;
        Dispatch(previous, PointerStep.Exit);
        Dispatch(handler, PointerStep.Enter);
    }

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on <paramref name="hit"/> or above it.</summary>
    private static Component? HandlerOf<T>(GameObject hit)
        where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    private void Dispatch(Component? handler, PointerStep step)
    {
        if (handler is null || !handler.IsAlive)
        {
            return;
        }

        try
        {
            switch (step)
            {
                case PointerStep.Down:
                    (handler as IPointerDownHandler)?.OnPointerDown(Pointer);
                    break;
                case PointerStep.Up:
                    (handler as IPointerUpHandler)?.OnPointerUp(Pointer);
                    break;
                case PointerStep.Click:
                    (handler as IPointerClickHandler)?.OnPointerClick(Pointer);
                    break;
                case PointerStep.Enter:
                    (handler as IPointerEnterHandler)?.OnPointerEnter(Pointer);
                    break;
                case PointerStep.Exit:
                    (handler as IPointerExitHandler)?.OnPointerExit(Pointer);
                    break;
                case PointerStep.BeginDrag:
                    (handler as IBeginDragHandler)?.OnBeginDrag(Pointer);
                    break;
                case PointerStep.Drag:
                    (handler as IDragHandler)?.OnDrag(Pointer);
                    break;
                case PointerStep.EndDrag:
                    (handler as IEndDragHandler)?.OnEndDrag(Pointer);
                    break;
                case PointerStep.Scroll:
                    (handler as IScrollHandler)?.OnScroll(Pointer);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{handler.GetType().Name} on '{handler.GameObject.Name}' threw handling the pointer: {ex.Message}");
        }
    }

    private void RaiseNotices(bool screenChanged)
    {
        for (var i = 0; i < _resized.Count; i++)
        {
            var rect = _resized[i];
            try
            {
                rect.RaiseSizeChanged();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"A size listener of '{rect.GameObject.Name}' threw: {ex.Message}");
            }
        }

        _resized.Clear();
        for (var i = 0; i < _scrolled.Count; i++)
        {
            _scrolled[i].ReportChange();
        }

        _scrolled.Clear();
        if (screenChanged)
        {
            try
            {
                ScreenChanged?.Invoke(Screen);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A screen change listener threw: " + ex.Message);
            }
        }
    }

    /// <summary>The living object named <paramref name="name"/> nearest below <paramref name="parent"/>, breadth first.</summary>
    private Transform? FindDeep(Transform parent, string name)
    {
        _search.Clear();
        _search.Enqueue(parent);
        while (_search.Count > 0)
        {
            var children = _search.Dequeue().Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.GameObject.IsAlive)
                {
                    continue;
                }

                if (child.GameObject.Name == name)
                {
                    _search.Clear();
                    return child;
                }

                _search.Enqueue(child);
            }
        }

        return null;
    }

    private readonly record struct HitTarget(RectTransform Element, UiRect Rect);

    /// <summary>Canvas units to screen pixels: <c>screen = point * Scale + Offset</c>.</summary>
    private readonly record struct Map(Vector2 Scale, Vector2 Offset);

    private enum PointerStep
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }
}
