using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// The base of the UI's components: each lives on an object with a <see cref="RectTransform"/> (added on
/// first use when missing). Derived classes that override OnEnable or OnDisable call the base method,
/// which tells the element's rectangle and asks for a new layout.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The rectangle of this component's object.</summary>
    public RectTransform RectTransform
    {
        get
        {
            // While its object is torn down the rectangle dies with it, yet OnDisable still needs it.
            if (_rect is { } rect && rect.GameObject == GameObject && (rect.IsAlive || !GameObject.IsAlive))
            {
                return rect;
            }

            _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected override void OnEnable()
    {
        AttachTo(RectTransform, true);
        RectTransform.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        if (!GameObject.IsAlive && (_rect is null || _rect.GameObject != GameObject))
        {
            return;
        }

        AttachTo(RectTransform, false);
        RectTransform.MarkLayoutDirty();
    }

    /// <summary>Registers with (or leaves) the element's rectangle, for the parts the layout and drawing look up.</summary>
    internal virtual void AttachTo(RectTransform rect, bool attach)
    {
    }

    /// <summary>Asks for a new layout of this element's canvas (a size or text the layout measures changed).</summary>
    protected void MarkLayoutDirty()
    {
        if (GameObject is not null && IsAlive)
        {
            RectTransform.MarkLayoutDirty();
        }
    }

    /// <summary>Sets a field and asks for a new layout when the value changed.</summary>
    protected void SetLayoutField<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>The component's own event list: made on first use, and made afresh (empty) in a copy of the component.</summary>
    internal UiEvent OwnEvent(ref UiEvent? field)
    {
        if (field is null || !ReferenceEquals(field.Owner, this))
        {
            field = field?.CopyFor(this) ?? new UiEvent(this);
        }

        return field;
    }

    internal UiEvent<T> OwnEvent<T>(ref UiEvent<T>? field)
    {
        if (field is null || !ReferenceEquals(field.Owner, this))
        {
            field = field?.CopyFor(this) ?? new UiEvent<T>(this);
        }

        return field;
    }

    internal static void Slot<T>(ref T? slot, T component, bool attach)
        where T : class
    {
        if (attach)
        {
            slot = component;
        }
        else if (ReferenceEquals(slot, component))
        {
            slot = null;
        }
    }
}
