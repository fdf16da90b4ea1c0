/*
 * Reduces a frame to one 64-bit number, so that two runs can be compared frame by frame. Of folds
 * the values one after another into a running FNV-1a hash, and the Add overloads turn their value
 * into bytes for the last one, which does the mixing. Because the hash is a chain, the order of
 * scenes, roots, children and draw commands counts as well as their content.
 */
using System.Runtime.InteropServices;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Replays;

/// <summary>
/// A hash of what a frame shows: the game clock, the number of rigid bodies, every live object's name, position
/// and rotation in the loaded scenes, and the UI's drawing (kind, place, size and text of each command).
/// </summary>
internal static class FrameHash
{
    public static ulong Of(Engine engine)
    {
        var hash = 14695981039346656037UL;
        hash = Add(hash, engine.Clock.UnscaledTime);
        hash = Add(hash, engine.Physics.BodyCount);
        var roots = new List<GameObject>();
        for (var i = 0; i < engine.Scenes.LoadedSceneCount; i++)
        {
            engine.Scenes.GetLoadedScene(i).GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                hash = Add(hash, root.Transform);
            }
        }

        foreach (ref readonly var command in engine.UiDrawList.Commands)
        {
            hash = Add(hash, (int)command.Kind);
            hash = Add(hash, command.Position.X);
            hash = Add(hash, command.Position.Y);
            hash = Add(hash, command.Size.X);
            hash = Add(hash, command.Size.Y);
            // A command without text adds no bytes, so null and empty text hash alike.
            hash = Add(hash, command.Text ?? "");
        }

        return hash;
    }

    private static ulong Add(ulong hash, Transform transform)
    {
        // An inactive object is left out together with its children, so changes below it do not
        // show in the hash.
        if (!transform.GameObject.ActiveInHierarchy)
        {
            return hash;
        }

        hash = Add(hash, transform.GameObject.Name);
        var position = transform.Position;
        var rotation = transform.Rotation;
        hash = Add(hash, position.X);
        hash = Add(hash, position.Y);
        hash = Add(hash, position.Z);
        hash = Add(hash, rotation.X);
        hash = Add(hash, rotation.Y);
        hash = Add(hash, rotation.Z);
        hash = Add(hash, rotation.W);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            hash = Add(hash, transform.GetChild(i));
        }

        return hash;
    }

    private static ulong Add(ulong hash, string text) => Add(hash, MemoryMarshal.AsBytes(text.AsSpan()));

    private static ulong Add(ulong hash, double value) => Add(hash, BitConverter.GetBytes(value));

    /// <summary>
    /// The exact bits are hashed with no tolerance: a difference in the last bit of a float gives
    /// another hash.
    /// </summary>
    private static ulong Add(ulong hash, float value) => Add(hash, BitConverter.GetBytes(value));

    private static ulong Add(ulong hash, int value) => Add(hash, BitConverter.GetBytes(value));

    private static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            // XOR comes before the multiplication, as FNV-1a requires; the product is meant to
            // wrap at 64 bits.
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
