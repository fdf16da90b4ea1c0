using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform.Rendering;

namespace Tumblers.Content;

/// <summary>
/// Poses the figure's vertices for a clip at a time on the processor: what the baker samples into the atlas
/// and what display figures draw. Each part's matrix turns and squashes it about its pivot; the eyes and the
/// face plate ride on the body and everything on the root.
/// </summary>
public sealed class FigurePoser : IVertexAnimationSource
{
    private const int PartCount = FigureRig.PartCount;
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly FigureRig _rig;
    private readonly Mesh _rest;
    private readonly IReadOnlyList<FigureClip> _clips;
    private readonly Matrix4x4[] _matrices = new Matrix4x4[PartCount];
    private readonly Matrix4x4[] _normalMatrices = new Matrix4x4[PartCount];

    /// <summary>
    /// A poser of <paramref name="rig"/>'s figure, or of <paramref name="wearing"/>, the figure with more parts
    /// built in after its own vertices (<see cref="FigureRig.Wearing"/>); those ride on the bean.
    /// </summary>
    public FigurePoser(FigureRig rig, IReadOnlyList<FigureClip> clips, Mesh? wearing = null)
    {
        _rig = rig;
        _rest = wearing ?? rig.Mesh;
        _clips = clips;
    }

    /// <summary>The shared figure with its authored clips.</summary>
    public static FigurePoser Figure() => new(FigureRig.Figure, FigureClips.All);

    public Mesh RestMesh => _rest;

    public IReadOnlyList<BakeClip> Clips
    {
        get
        {
            var clips = new BakeClip[_clips.Count];
            for (var i = 0; i < clips.Length; i++)
            {
                clips[i] = new BakeClip(_clips[i].Type, _clips[i].Name, _clips[i].Length, _clips[i].Loop);
            }

            return clips;
        }
    }

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public FigureClip? ClipNamed(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
            {
                return _clips[i];
            }
        }

        return null;
    }

    public void Sample(string clip, float seconds, Span<Vector3> positions, Span<Vector3> normals)
    {
        var found = ClipNamed(clip) ?? throw new ArgumentException($"The figure has no clip '{clip}'.", nameof(clip));
        Sample(found, seconds, positions, normals);
    }

    /// <summary>The part poses of <paramref name="clip"/> at <paramref name="seconds"/>, written into every vertex.</summary>
    public void Sample(FigureClip clip, float seconds, Span<Vector3> positions, Span<Vector3> normals)
    {
        for (var p = 0; p < PartCount; p++)
        {
            var key = KeyAt(clip, (FigurePart)p, seconds);
            _matrices[p] = MatrixOf((FigurePart)p, key);
        }

        for (var p = (int)FigurePart.Body; p < PartCount; p++)
        {
            var part = (FigurePart)p;
            var matrix = _matrices[p];
            if (part is FigurePart.EyeL or FigurePart.EyeR or FigurePart.FacePlate)
            {
                matrix *= _matrices[(int)FigurePart.Body];
            }

            matrix *= _matrices[(int)FigurePart.Root];
            _matrices[p] = matrix;
            _normalMatrices[p] = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        }

        var rest = _rest.Positions;
        var restNormals = _rest.Normals;
        for (var p = (int)FigurePart.Body; p < PartCount; p++)
        {
            var (offset, length) = _rig.VerticesOf((FigurePart)p).GetOffsetAndLength(_rig.VertexCount);
            Transform(rest, restNormals, offset, length, p, positions, normals);
        }

        // Worn parts ride on the bean.
        var riders = Math.Min(positions.Length, rest.Length) - _rig.VertexCount;
        if (riders > 0)
        {
            Transform(rest, restNormals, _rig.VertexCount, riders, (int)FigurePart.Body, positions, normals);
        }
    }

    private void Transform(ReadOnlySpan<Vector3> rest, ReadOnlySpan<Vector3> restNormals, int offset, int length, int part, Span<Vector3> positions, Span<Vector3> normals)
    {
        var matrix = _matrices[part];
        var normalMatrix = _normalMatrices[part];
        for (var v = offset; v < offset + length; v++)
        {
            positions[v] = Vector3.Transform(rest[v], matrix);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(restNormals[v], normalMatrix));
        }
    }

    private Matrix4x4 MatrixOf(FigurePart part, in FigureKey key)
    {
        var pivot = _rig.PivotOf(part);
        var squash = MathF.Max(0.05f, key.Squash);
        var wide = 1f / MathF.Sqrt(squash);
        return Matrix4x4.CreateTranslation(-pivot)
            * Matrix4x4.CreateScale(wide, squash, wide)
            * Matrix4x4.CreateFromYawPitchRoll(key.Yaw * DegreesToRadians, -key.Lean * DegreesToRadians, -key.Roll * DegreesToRadians)
            * Matrix4x4.CreateTranslation(pivot + key.Offset);
    }

    private static FigureKey KeyAt(FigureClip clip, FigurePart part, float seconds)
    {
        FigureKey[]? keys = null;
        foreach (var track in clip.Tracks)
        {
            if (track.Part == part)
            {
                keys = track.Keys;
                break;
            }
        }

        if (keys is null || keys.Length == 0)
        {
            return new FigureKey(0f, Vector3.Zero, 0f, 0f, 0f, 1f);
        }

        var t = clip.Loop ? Wrap(seconds, clip.Length) : Math.Clamp(seconds, 0f, clip.Length);
        if (keys.Length == 1 || (t <= keys[0].Time && !clip.Loop))
        {
            return keys[0];
        }

        for (var i = 0; i < keys.Length - 1; i++)
        {
            if (t < keys[i + 1].Time)
            {
                if (t < keys[i].Time)
                {
                    // Before the first key of a loop: still on the way from the last key round to it.
                    return Between(keys[^1], keys[0], t + clip.Length - keys[^1].Time, clip.Length - keys[^1].Time + keys[0].Time);
                }

                return Between(keys[i], keys[i + 1], t - keys[i].Time, keys[i + 1].Time - keys[i].Time);
            }
        }

        var last = keys[^1];
        return clip.Loop ? Between(last, keys[0], t - last.Time, clip.Length - last.Time + keys[0].Time) : last;
    }

    private static float Wrap(float seconds, float length)
    {
        var t = seconds % length;
        return t < 0f ? t + length : t;
    }

    // Eased so that a part slows into each key, the squash-and-stretch look of the clips.
    private static FigureKey Between(in FigureKey a, in FigureKey b, float into, float span)
    {
        var u = span <= 0f ? 1f : Math.Clamp(into / span, 0f, 1f);
        u = u * u * (3f - (2f * u));
        return new FigureKey(
            a.Time,
            Vector3.Lerp(a.Offset, b.Offset, u),
            a.Lean + ((b.Lean - a.Lean) * u),
            a.Roll + ((b.Roll - a.Roll) * u),
            a.Yaw + ((b.Yaw - a.Yaw) * u),
            a.Squash + ((b.Squash - a.Squash) * u));
    }
}
