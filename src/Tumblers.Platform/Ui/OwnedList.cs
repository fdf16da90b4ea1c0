namespace Tumblers.Platform.Ui;

/// <summary>
/// A list a component keeps for itself. Copying a component copies its fields member-wise, so a copy would
/// share the original's list; the owner stamp lets the copy notice and take its own.
/// </summary>
internal sealed class OwnedList<T>(object owner)
{
    public object Owner { get; } = owner;

    public List<T> Items { get; } = [];

    /// <summary><paramref name="list"/> when <paramref name="owner"/> owns it, else a new list owned by it with the same items.</summary>
    public static OwnedList<T> For(ref OwnedList<T>? list, object owner, bool keepItems)
    {
        if (list is not null && ReferenceEquals(list.Owner, owner))
        {
            return list;
        }

        var own = new OwnedList<T>(owner);
        if (keepItems && list is not null)
        {
            own.Items.AddRange(list.Items);
        }

        list = own;
        return own;
    }
}
