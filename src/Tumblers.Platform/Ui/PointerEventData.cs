using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// The pointer as a UI handler sees it. One instance per <see cref="UiSystem"/>, reused for every event:
/// read it during the call, do not keep it. Positions and deltas are in screen pixels.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive = away from the user), for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object whose graphic the pointer went down on, while pressed.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic is under the pointer now, if any.</summary>
    public GameObject? HoveredObject { get; internal set; }

    /// <summary>Whether the pointer moved far enough while pressed to count as a drag.</summary>
    public bool IsDragging { get; internal set; }
}
