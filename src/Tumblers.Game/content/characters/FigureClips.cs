using System.Numerics;
using GameWorld.Characters;

namespace Tumblers.Content;

/// <summary>
/// One pose of one part at a time in its clip: an offset from rest (metres, model space), a turn about its
/// pivot (degrees: <c>Lean</c> tips the top forward, <c>Roll</c> to the figure's right, <c>Yaw</c> turns it
/// left) and a squash (1 at rest; below 1 squashes, above stretches, keeping the volume).
/// </summary>
public readonly record struct FigureKey(float Time, Vector3 Offset, float Lean, float Roll, float Yaw, float Squash);

/// <summary>The keys of one part, in time order.</summary>
public sealed record FigureTrack(FigurePart Part, FigureKey[] Keys);

/// <summary>An authored clip: its role, length, whether it loops, and a track per moving part (a missing part rests).</summary>
public sealed record FigureClip(CharacterAnimationType Type, float Length, bool Loop, FigureTrack[] Tracks)
{
    public string Name => Type.Name;
}

/// <summary>
/// The figure's clips as keyframes, eased between keys; looping clips ease from their last key back to the
/// first. The first clip is the base animation. Baked into the animation atlas and played in the shader, and
/// sampled on the processor for display figures.
/// </summary>
public static class FigureClips
{
    private const FigurePart Root = FigurePart.Root;

    public static readonly IReadOnlyList<FigureClip> All =
    [
        Clip(CharacterAnimations.Idle, 1.2f, loop: true,
            Track(Root, K(0f), K(0.6f, squash: 1.035f)),
            Hands(K(0f), K(0.6f, y: 0.03f)),
            Eyes(K(0f), K(0.85f), K(0.92f, squash: 0.15f), K(1f))),
        Clip(CharacterAnimations.Walk, 0.8f, loop: true,
            Track(Root, K(0f, lean: 6f), K(0.2f, y: 0.04f, lean: 6f, squash: 1.02f), K(0.4f, lean: 6f), K(0.6f, y: 0.04f, lean: 6f, squash: 1.02f)),
            Track(FigurePart.HandL, K(0f, z: 0.14f), K(0.4f, z: -0.14f)),
            Track(FigurePart.HandR, K(0f, z: -0.14f), K(0.4f, z: 0.14f)),
            Track(FigurePart.FootL, K(0f, z: -0.14f), K(0.2f, y: 0.06f), K(0.4f, z: 0.14f), K(0.6f)),
            Track(FigurePart.FootR, K(0f, z: 0.14f), K(0.2f), K(0.4f, z: -0.14f), K(0.6f, y: 0.06f))),
        Clip(CharacterAnimations.Run, 0.55f, loop: true,
            Track(Root,
                K(0f, lean: 14f, roll: -4f, squash: 0.94f), K(0.1375f, y: 0.08f, lean: 14f, squash: 1.06f),
                K(0.275f, lean: 14f, roll: 4f, squash: 0.94f), K(0.4125f, y: 0.08f, lean: 14f, squash: 1.06f)),
            Track(FigurePart.HandL, K(0f, y: 0.05f, z: 0.26f), K(0.275f, y: 0.05f, z: -0.26f)),
            Track(FigurePart.HandR, K(0f, y: 0.05f, z: -0.26f), K(0.275f, y: 0.05f, z: 0.26f)),
            Track(FigurePart.FootL, K(0f, z: -0.22f), K(0.1375f, y: 0.1f), K(0.275f, z: 0.22f), K(0.4125f)),
            Track(FigurePart.FootR, K(0f, z: 0.22f), K(0.1375f), K(0.275f, z: -0.22f), K(0.4125f, y: 0.1f))),
        Clip(CharacterAnimations.JumpStart, 0.25f, loop: false,
            Track(Root, K(0f), K(0.08f, squash: 0.8f), K(0.25f, squash: 1.18f)),
            Hands(K(0f), K(0.08f, y: -0.05f), K(0.25f, y: 0.45f))),
        Clip(CharacterAnimations.JumpLoop, 0.6f, loop: true,
            Track(Root, K(0f, squash: 1.06f), K(0.3f, squash: 1.08f)),
            Hands(K(0f, y: 0.5f), K(0.3f, y: 0.6f)),
            Feet(K(0f, y: 0.12f), K(0.3f, y: 0.1f))),
        Clip(CharacterAnimations.JumpEnd, 0.3f, loop: false,
            Track(Root, K(0f, squash: 0.95f), K(0.05f, squash: 0.78f), K(0.18f, squash: 1.05f), K(0.3f)),
            Hands(K(0f, y: 0.2f), K(0.05f, y: -0.05f), K(0.3f))),
        Clip(CharacterAnimations.Dive, 0.5f, loop: false,
            Track(Root, K(0f, squash: 1f), K(0.15f, squash: 1.12f), K(0.5f, squash: 1.08f)),
            Hands(K(0f), K(0.15f, y: 0.3f, z: -0.45f), K(0.5f, y: 0.32f, z: -0.42f)),
            Feet(K(0f), K(0.15f, z: 0.15f, y: 0.04f), K(0.5f, z: 0.15f, y: 0.04f))),
        Clip(CharacterAnimations.Hit, 0.5f, loop: false,
            Track(Root, K(0f, squash: 0.8f), K(0.1f, roll: 10f, squash: 1.08f), K(0.22f, roll: -8f, squash: 0.96f), K(0.36f, roll: 4f), K(0.5f)),
            Hands(K(0f, y: 0.35f), K(0.1f, y: 0.4f, x: 0.08f), K(0.3f, y: 0.2f), K(0.5f)),
            Eyes(K(0f, squash: 0.3f), K(0.2f, squash: 0.3f), K(0.3f))),
        Clip(CharacterAnimations.Fallen, 0.8f, loop: true,
            Track(FigurePart.HandL, K(0f, x: -0.18f, y: 0.2f, z: 0.1f), K(0.4f, x: -0.18f, y: 0.3f, z: -0.1f)),
            Track(FigurePart.HandR, K(0f, x: 0.18f, y: 0.3f, z: -0.1f), K(0.4f, x: 0.18f, y: 0.2f, z: 0.1f)),
            Track(FigurePart.FootL, K(0f, x: -0.09f, z: -0.1f), K(0.4f, x: -0.09f, z: 0.1f)),
            Track(FigurePart.FootR, K(0f, x: 0.09f, z: 0.1f), K(0.4f, x: 0.09f, z: -0.1f))),
        Clip(CharacterAnimations.GetUp, 0.6f, loop: false,
            Track(Root, K(0f, lean: 20f, squash: 0.85f), K(0.3f, lean: 5f, squash: 1.08f), K(0.6f)),
            Hands(K(0f, y: -0.1f, z: -0.15f), K(0.3f, y: 0.1f), K(0.6f))),
        Clip(CharacterAnimations.Win, 1f, loop: true,
            Track(Root, K(0f, squash: 0.9f), K(0.25f, y: 0.25f, squash: 1.1f), K(0.5f, squash: 0.9f), K(0.75f, y: 0.25f, squash: 1.1f)),
            Track(FigurePart.HandL, K(0f, y: 0.7f, x: -0.1f), K(0.25f, y: 0.75f), K(0.5f, y: 0.7f, x: -0.1f), K(0.75f, y: 0.75f)),
            Track(FigurePart.HandR, K(0f, y: 0.7f, x: 0.1f), K(0.25f, y: 0.75f), K(0.5f, y: 0.7f, x: 0.1f), K(0.75f, y: 0.75f))),
        Clip(CharacterAnimations.Lose, 1f, loop: true,
            Track(Root, K(0f, lean: 12f, roll: -3f, squash: 0.92f), K(0.5f, lean: 12f, roll: 3f, squash: 0.9f)),
            Hands(K(0f, y: -0.08f), K(0.5f, y: -0.1f)),
            Eyes(K(0f, squash: 0.6f), K(0.5f, squash: 0.55f))),
        Clip(CharacterAnimations.Wave, 1f, loop: true,
            Track(Root, K(0f, roll: -4f), K(0.5f, roll: 4f)),
            Track(FigurePart.HandR, K(0f, y: 0.75f, x: 0.12f), K(0.2f, y: 0.78f, x: -0.04f), K(0.4f, y: 0.75f, x: 0.12f), K(0.6f, y: 0.78f, x: -0.04f), K(0.8f, y: 0.75f, x: 0.12f))),
        Clip(CharacterAnimations.Stretch, 1.2f, loop: true,
            Track(Root, K(0f), K(0.6f, squash: 1.06f)),
            Hands(K(0f), K(0.6f, y: 0.7f))),
        Clip(CharacterAnimations.Hop, 0.7f, loop: true,
            Track(Root, K(0f, squash: 0.94f), K(0.18f, y: 0.14f, squash: 1.06f), K(0.35f, squash: 0.94f), K(0.53f, y: 0.14f, squash: 1.06f)),
            Hands(K(0f), K(0.18f, y: 0.2f), K(0.35f), K(0.53f, y: 0.2f))),
    ];

    /// <summary>The clips as the baker takes them, in the same order.</summary>
    public static BakeClip[] BakeClips()
    {
        var clips = new BakeClip[All.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = new BakeClip(All[i].Type, All[i].Name, All[i].Length, All[i].Loop);
        }

        return clips;
    }

    private static FigureClip Clip(CharacterAnimationType type, float length, bool loop, params FigureTrack[][] tracks) =>
        new(type, length, loop, [.. tracks.SelectMany(t => t)]);

    private static FigureTrack[] Track(FigurePart part, params FigureKey[] keys) => [new FigureTrack(part, keys)];

    private static FigureTrack[] Hands(params FigureKey[] keys) => Pair(FigurePart.HandL, FigurePart.HandR, keys);

    private static FigureTrack[] Feet(params FigureKey[] keys) => Pair(FigurePart.FootL, FigurePart.FootR, keys);

    private static FigureTrack[] Eyes(params FigureKey[] keys) => [new FigureTrack(FigurePart.EyeL, keys), new FigureTrack(FigurePart.EyeR, keys)];

    // The right side mirrors the left: a sideways offset points outwards on both.
    private static FigureTrack[] Pair(FigurePart left, FigurePart right, FigureKey[] keys)
    {
        var mirrored = new FigureKey[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            mirrored[i] = keys[i] with { Offset = keys[i].Offset with { X = -keys[i].Offset.X }, Roll = -keys[i].Roll };
        }

        return [new FigureTrack(left, mirrored), new FigureTrack(right, keys)];
    }

    private static FigureKey K(float t, float x = 0f, float y = 0f, float z = 0f, float lean = 0f, float roll = 0f, float yaw = 0f, float squash = 1f) =>
        new(t, new Vector3(x, y, z), lean, roll, yaw, squash);
}
