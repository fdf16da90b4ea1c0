using System.Numerics;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Ui;

/// <summary>
/// Focus and navigation from the keys and the gamepad, for every window alike: the controls that can take the
/// focus are the navigable, responding selectables a press at their centre would reach (so a window drawn
/// over another keeps the focus to itself). Arrows, the gamepad's pad and stick move the focus to the nearest
/// control in that direction, Tab and Shift+Tab through the reading order; Enter, Space and the south button
/// press the focused control; the back key presses the reachable cancel control or, when there is none,
/// raises <see cref="BackUnhandled"/>.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The focus ring's colour and width (screen pixels), drawn around the focused control while the keys are in use.</summary>
    public static readonly Color FocusRingColor = new(1f, 0.85f, 0.2f);

    public const float FocusRingWidth = 4f;

    private readonly List<Selectable> _found = [];
    private readonly List<Selectable> _reachable = [];
    private Selectable? _selected;
    private Vector2 _stickDirection;
    private bool _showFocus;

    /// <summary>The control that has the keys' focus, or null.</summary>
    public Selectable? Selected => _selected is { IsAlive: true } selected && selected.IsSelected ? selected : null;

    /// <summary>Raised during <see cref="Update"/> when the back key went down and no reachable control is a cancel control.</summary>
    public event Action? BackUnhandled;

    /// <summary>Gives the focus to <paramref name="selectable"/> (null clears it).</summary>
    public void Select(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, _selected))
        {
            return;
        }

        if (_selected is { IsAlive: true } previous)
        {
            previous.IsSelected = false;
        }

        _selected = selectable;
        if (selectable is not null)
        {
            selectable.IsSelected = true;
        }
    }

    /// <summary>Whether the keys' focus can land on <paramref name="selectable"/> now, as of the last update's hit test.</summary>
    public bool CanFocus(Selectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        return selectable.Navigable && IsReachable(selectable);
    }

    /// <summary>Responding, and a press at its centre would reach it (or a part of it, or what it lies on).</summary>
    private bool IsReachable(Selectable selectable)
    {
        if (!selectable.IsAlive || !selectable.IsInteractable())
        {
            return false;
        }

        var rect = selectable.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        // Reached when the press at its centre lands on it, on a part of it, or on what it lies on (a gap
        // inside a toggle): anything from another branch there is drawn over it.
        if (Raycast(rect.Center) is not { } top)
        {
            return false;
        }

        return top.Transform.IsChildOf(selectable.Transform) || selectable.Transform.IsChildOf(top.Transform);
    }

    private void Navigate(InputState input)
    {
        _showFocus = input.KeysOrPadInUse;
        var selected = Selected;
        if (selected is not null && !CanFocus(selected))
        {
            Select(null);
            selected = null;
        }

        var direction = DirectionPressed(input);
        var tab = input.GetKeyDown(Key.Tab);
        var cancel = input.CancelPressed;
        var submit = input.SubmitPressed;
        if (cancel)
        {
            Cancel();
            return;
        }

        if (!input.KeysOrPadInUse)
        {
            return;
        }

        if (selected is null)
        {
            // The first press after the pointer, or on a window that just opened, only shows where the focus is.
            Select(DefaultSelectable());
            return;
        }

        if (submit)
        {
            Submit(selected);
        }
        else if (tab)
        {
            var backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Select(NextInReadingOrder(selected, backwards ? -1 : 1));
        }
        else if (direction != Vector2.Zero && !selected.OnMove(direction))
        {
            Select(NearestInDirection(selected, direction) ?? selected);
        }
    }

    private Vector2 DirectionPressed(InputState input)
    {
        var stick = input.Frame.GamepadStick;
        var stickDirection = MathF.Abs(stick.X) >= 0.5f && MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f)
            : MathF.Abs(stick.Y) >= 0.5f ? new Vector2(0f, -MathF.Sign(stick.Y))
            : Vector2.Zero;
        var stickPushed = stickDirection != Vector2.Zero && stickDirection != _stickDirection;
        _stickDirection = stickDirection;
        if (stickPushed)
        {
            return stickDirection;
        }

        return input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp) ? new Vector2(0f, -1f)
            : input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown) ? new Vector2(0f, 1f)
            : input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadLeft) ? new Vector2(-1f, 0f)
            : input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadRight) ? new Vector2(1f, 0f)
            : Vector2.Zero;
    }

    private void Cancel()
    {
        CollectReachable(includeCancelOnly: true);
        for (var i = _reachable.Count - 1; i >= 0; i--)
        {
            if (_reachable[i].IsCancel)
            {
                Submit(_reachable[i]);
                return;
            }
        }

        try
        {
            BackUnhandled?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A back key listener threw: " + ex.Message);
        }
    }

    private void Submit(Selectable selectable)
    {
        try
        {
            selectable.OnSubmit();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{selectable.GetType().Name} on '{selectable.GameObject.Name}' threw handling a key press: {ex.Message}");
        }
    }

    /// <summary>The reachable controls, topmost canvas last, each canvas's in tree order.</summary>
    private void CollectReachable(bool includeCancelOnly = false)
    {
        _reachable.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].GameObject.GetComponentsInChildren(_found);
            for (var j = 0; j < _found.Count; j++)
            {
                var candidate = _found[j];
                // A cancel control need not take the focus (a dropdown's blocker), only be reachable.
                if (CanFocus(candidate) || (includeCancelOnly && candidate.IsCancel && IsReachable(candidate)))
                {
                    _reachable.Add(candidate);
                }
            }
        }

        _found.Clear();
    }

    private Selectable? DefaultSelectable()
    {
        CollectReachable();
        for (var i = _reachable.Count - 1; i >= 0; i--)
        {
            if (_reachable[i].IsDefaultSelection)
            {
                return _reachable[i];
            }
        }

        Selectable? first = null;
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (first is null || ReadsBefore(_reachable[i], first))
            {
                first = _reachable[i];
            }
        }

        return first;
    }

    private Selectable NextInReadingOrder(Selectable from, int step)
    {
        CollectReachable();
        Selectable? best = null;
        Selectable? wrap = null;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var candidate = _reachable[i];
            if (ReferenceEquals(candidate, from))
            {
                continue;
            }

            var after = step > 0 ? ReadsBefore(from, candidate) : ReadsBefore(candidate, from);
            if (after && (best is null || (step > 0 ? ReadsBefore(candidate, best) : ReadsBefore(best, candidate))))
            {
                best = candidate;
            }

            if (wrap is null || (step > 0 ? ReadsBefore(candidate, wrap) : ReadsBefore(wrap, candidate)))
            {
                wrap = candidate;
            }
        }

        return best ?? wrap ?? from;
    }

    /// <summary>Rows first (controls whose centres lie within a few pixels share a row), then left to right.</summary>
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ca = a.RectTransform.ScreenRect.Center;
        var cb = b.RectTransform.ScreenRect.Center;
        return MathF.Abs(ca.Y - cb.Y) > 8f ? ca.Y < cb.Y : ca.X < cb.X;
    }

    private Selectable? NearestInDirection(Selectable from, Vector2 direction)
    {
        CollectReachable();
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var candidate = _reachable[i];
            if (ReferenceEquals(candidate, from))
            {
                continue;
            }

            var offset = candidate.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead beats nearer but far off to the side.
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private void PaintFocus(UiDrawList list)
    {
        if (!_showFocus || Selected is not { } selected || !selected.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var rect = selected.RectTransform.ScreenRect;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.RectOutline,
            Position = rect.Position - new Vector2(FocusRingWidth),
            Size = rect.Size + new Vector2(2f * FocusRingWidth),
            Color = FocusRingColor,
            Thickness = FocusRingWidth,
        });
    }
}
