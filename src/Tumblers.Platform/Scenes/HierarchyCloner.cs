/*
 * Copies a hierarchy in two passes. The first walks the tree depth first, building each new object
 * with its components and recording every original object, transform and component against its
 * copy in a map. The second goes over the copied components and uses that map to replace field
 * values that still refer to originals. The map lives for one clone, while the table of fields per
 * type is kept by the instance and grows with each new component type.
 */
using System.Collections;
using System.Reflection;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// Deep-copies an object, its children and its components into a detached hierarchy, pointing the copies'
/// references to parts of the original hierarchy at the matching parts of the copy.
/// </summary>
internal sealed class HierarchyCloner
{
    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Per component type, the fields whose values can reach a scene object; reflection is slow enough to
    // matter when a pool fills, so each type is looked at once.
    private readonly Dictionary<Type, FieldInfo[]> _fieldsByType = [];

    /// <summary>A copy in no scene and with no lifecycle run; the caller places it.</summary>
    public GameObject Clone(GameObject original)
    {
        // Compared by identity, so a component type that overrides Equals cannot make two distinct
        // parts share one entry.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        var root = CopyObject(original, null, copies, components);
        // Remapping waits until the whole tree is copied, because a component on the root may
        // refer to a grandchild that has no copy before then.
        foreach (var component in components)
        {
            Remap(component, copies);
        }

        return root;
    }

    private static GameObject CopyObject(GameObject original, Transform? parent, Dictionary<object, object> copies, List<Component> components)
    {
        var copy = GameObject.CreateTemplate(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActiveSelfQuietly(original.ActiveSelf);
        var from = original.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (parent is not null)
        {
            // Keeps the local values set above instead of recalculating them from a world
            // position.
            to.SetParent(parent, worldPositionStays: false);
        }

        copies[original] = copy;
        copies[from] = to;
        foreach (var component in original.Components)
        {
            // A component that is no longer alive gets no copy and no map entry, so fields
            // referring to it keep the original reference.
            if (component.IsAlive)
            {
                var componentCopy = component.CloneUnattached();
                copy.AddAttached(componentCopy);
                copies[component] = componentCopy;
                components.Add(componentCopy);
            }
        }

        foreach (var child in from.Children)
        {
            // Skipping a dead child leaves out its whole subtree.
            if (child.GameObject.IsAlive)
            {
                CopyObject(child.GameObject, to, copies, components);
            }
        }

        return copy;
    }

    private void Remap(Component component, Dictionary<object, object> copies)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                // Must be caught here, since a dictionary lookup with a null key throws.
                case null:
                    break;
                case Array array:
                    if (RemappedArray(array, copies) is { } arrayCopy)
                    {
                        field.SetValue(component, arrayCopy);
                    }

                    break;
                // Tests the runtime type, so a List<Component> held in a field declared as object
                // or as an interface is remapped too.
                case IList list when IsListOfReferences(list.GetType()):
                    if (RemappedList(list, copies) is { } listCopy)
                    {
                        field.SetValue(component, listCopy);
                    }

                    break;
                default:
                    if (copies.TryGetValue(value, out var copy))
                    {
                        field.SetValue(component, copy);
                    }

                    break;
            }
        }
    }

    /// <summary>A new array with the copies in place of originals; null when nothing in it was copied, so it stays shared.</summary>
    private static Array? RemappedArray(Array array, Dictionary<object, object> copies)
    {
        Array? result = null;
        for (var i = 0; i < array.Length; i++)
        {
            if (array.GetValue(i) is { } item && copies.TryGetValue(item, out var copy))
            {
                // The component copy still shares this array with its original, so writing in
                // place would change the original as well. With A and B copied and X outside, [A,
                // X, B] is cloned at index 0 and ends as [A', X, B'].
                result ??= (Array)array.Clone();
                result.SetValue(copy, i);
            }
        }

        return result;
    }

    private static IList? RemappedList(IList list, Dictionary<object, object> copies)
    {
        IList? result = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item && copies.TryGetValue(item, out var copy))
            {
                if (result is null)
                {
                    // The count is only a capacity, so the new list starts empty and must be
                    // filled before an index can be assigned.
                    result = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                    foreach (var original in list)
                    {
                        result.Add(original);
                    }
                }

                result[i] = copy;
            }
        }

        return result;
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fieldsByType.TryGetValue(type, out var known))
        {
            return known;
        }

        var fields = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, hence the walk up one
        // type at a time. It stops before Component, whose own fields are never remapped.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(InstanceFields))
            {
                if (CanReachSceneObject(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        var result = fields.ToArray();
        _fieldsByType[type] = result;
        return result;
    }

    /// <summary>
    /// Looks one level deep: a GameObject[] qualifies, a GameObject[][] does not, because its
    /// element type is itself an array.
    /// </summary>
    private static bool CanReachSceneObject(Type type)
    {
        if (type.IsArray)
        {
            return CanHoldSceneObject(type.GetElementType()!);
        }

        if (IsListOfReferences(type))
        {
            return true;
        }

        return CanHoldSceneObject(type);
    }

    /// <summary>
    /// Only List&lt;&gt; itself matches, not a class derived from it.
    /// </summary>
    private static bool IsListOfReferences(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) &&
        CanHoldSceneObject(type.GetGenericArguments()[0]);

    /// <summary>
    /// Interfaces and base types of Component count because a component may sit behind them; int or
    /// string fields fail every test and are skipped.
    /// </summary>
    private static bool CanHoldSceneObject(Type type) =>
        type == typeof(object) || type.IsInterface || type == typeof(GameObject) || type == typeof(Transform) ||
        typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component));
}
