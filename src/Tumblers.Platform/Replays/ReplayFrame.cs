using System.Numerics;
using Tumblers.Platform.Input;

namespace Tumblers.Platform.Replays;

/// <summary>
/// What one frame of a recorded run started from: the host's frame time (the exact reading passed to the
/// engine), the screen size and the devices' <see cref="InputFrame"/> contents. Keys are kept sorted.
/// </summary>
public readonly record struct ReplayFrame(
    double Seconds,
    int ScreenWidth,
    int ScreenHeight,
    Key[] Keys,
    Vector2 Pointer,
    bool PointerHeld,
    bool SecondaryHeld,
    float Scroll,
    Vector2[] Touches,
    Vector2 GamepadStick,
    bool GamepadSouth,
    bool HasFocus)
{
    /// <summary>Reads the engine's screen and the devices' frame as they stand before the frame runs.</summary>
    public static ReplayFrame Capture(double seconds, Display.Screen screen, InputFrame input, ReplayFrame? previous)
    {
        var keys = SortedKeys(input.KeysDown, previous?.Keys);
        var touches = previous is { } last && last.Touches.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(input.Touches))
            ? last.Touches
            : [.. input.Touches];
        return new ReplayFrame(seconds, screen.Width, screen.Height, keys, input.PointerPosition, input.PointerHeld, input.SecondaryHeld,
            input.ScrollDelta, touches, input.GamepadStick, input.GamepadSouth, input.HasFocus);
    }

    /// <summary>Puts this frame's screen size and device readings in place of the devices'.</summary>
    public void ApplyTo(Display.Screen screen, InputFrame input)
    {
        if (screen.Width != ScreenWidth || screen.Height != ScreenHeight)
        {
            screen.Resize(ScreenWidth, ScreenHeight);
        }

        input.KeysDown.Clear();
        foreach (var key in Keys)
        {
            input.KeysDown.Add(key);
        }

        input.PointerPosition = Pointer;
        input.PointerHeld = PointerHeld;
        input.SecondaryHeld = SecondaryHeld;
        input.ScrollDelta = Scroll;
        input.Touches.Clear();
        input.Touches.AddRange(Touches);
        input.GamepadStick = GamepadStick;
        input.GamepadSouth = GamepadSouth;
        input.HasFocus = HasFocus;
    }

    // The same keys as the frame before share its array, so a long recording holds few of them.
    private static Key[] SortedKeys(HashSet<Key> down, Key[]? previous)
    {
        if (previous is not null && previous.Length == down.Count)
        {
            var same = true;
            foreach (var key in previous)
            {
                if (!down.Contains(key))
                {
                    same = false;
                    break;
                }
            }

            if (same)
            {
                return previous;
            }
        }

        var keys = new Key[down.Count];
        down.CopyTo(keys);
        Array.Sort(keys);
        return keys;
    }
}
