/*
 * Turns named clip requests into vertex data: CrossFade records the clip, its start time and the
 * fade length, and Pose later samples FigurePoser at clock time and uploads the result to a
 * private mesh. Awake must create that mesh and size the shared arrays before Pose has any effect.
 * While enabled, the component is subscribed to the update dispatcher, which drives Pose. Wear
 * swaps the rest mesh without restarting the clip.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Content;

/// <summary>
/// Plays the figure's clips on the processor for a display figure (the menu character, a preview): each frame
/// it poses its own copy of the figure mesh, blending from the previous clip over the cross-fade.
/// </summary>
public sealed class FigureClipPlayer : CharacterClipPlayer, IUpdatable
{
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject(Optional = true)] private GameClock? _clock = null;

    private FigurePoser _poser = FigurePoser.Figure();
    private Mesh? _wearing;
    private Mesh? _mesh;
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector3[] _fromPositions = [];
    private Vector3[] _fromNormals = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];
    private Platform.Color[]? _colors;
    private FigureClip? _clip;
    private FigureClip? _from;
    private float _clipStart;
    private float _fromStart;
    private float _fadeSeconds;

    public override string? Playing => _clip?.Name;

    public override void CrossFade(string clip, float weight, float seconds)
    {
        // An unknown name leaves the current clip playing, and asking for the clip already set
        // doesn't restart it, so callers may repeat a request.
        if (_poser.ClipNamed(clip) is not { } found || ReferenceEquals(found, _clip))
        {
            return;
        }

        var now = Now;
        _from = _clip;
        _fromStart = _clipStart;
        _clip = found;
        _clipStart = now;
        // Weight shortens the fade rather than limiting the blend: 0.2 seconds at weight 0.5 fades
        // over 0.1, and weight 0 switches at once.
        _fadeSeconds = MathF.Max(0f, seconds) * Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Poses the mesh for the current time; the update does this every frame.</summary>
    public void Pose()
    {
        if (_clip is null || _mesh is null)
        {
            return;
        }

        var now = Now;
        _poser.Sample(_clip, now - _clipStart, _positions, _normals);
        // For example, 0.05 seconds into a 0.2 second fade gives 0.25, a quarter of the way to the
        // new clip.
        var blend = _fadeSeconds <= 0f ? 1f : Math.Clamp((now - _clipStart) / _fadeSeconds, 0f, 1f);
        if (_from is not null && blend < 1f)
        {
            // The outgoing clip keeps its own start time, so it moves on during the fade instead
            // of freezing.
            _poser.Sample(_from, now - _fromStart, _fromPositions, _fromNormals);
            for (var i = 0; i < _positions.Length; i++)
            {
                _positions[i] = Vector3.Lerp(_fromPositions[i], _positions[i], blend);
                // Interpolating between two unit normals shortens them, so the length is restored.
                _normals[i] = Vector3.Normalize(Vector3.Lerp(_fromNormals[i], _normals[i], blend));
            }
        }

        _mesh.SetData(_positions, _normals, _uvs, _indices, _colors);
    }

    public void OnUpdate(float deltaTime) => Pose();

    public override void Wear(Mesh figure)
    {
        _wearing = figure;
        // Both posers use FigureClips.All, so the clip references held here stay valid across the
        // swap.
        _poser = new FigurePoser(FigureRig.Figure, FigureClips.All, figure);
        // Before Awake there is no mesh yet; Awake then dresses from the poser set here.
        if (_mesh is not null)
        {
            Dress();
            Pose();
        }
    }

    protected override void Awake() => Dress();

    // A posed copy of the rest mesh this figure wears, drawn by its renderer.
    private void Dress()
    {
        var rest = _poser.RestMesh;
        _positions = rest.Positions.ToArray();
        _normals = rest.Normals.ToArray();
        // Sized with the rest mesh, since Pose blends both sets of arrays index by index.
        _fromPositions = new Vector3[_positions.Length];
        _fromNormals = new Vector3[_positions.Length];
        _uvs = rest.Uvs.ToArray();
        _indices = rest.Indices.ToArray();
        _colors = rest.HasColors ? rest.Colors.ToArray() : null;
        _mesh ??= new Mesh(rest.Name + "Posed");
        _mesh.SetData(_positions, _normals, _uvs, _indices, _colors);
        if (GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = _mesh;
        }
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    /// <summary>
    /// Without a clock time stays at 0, so neither clips nor fades advance.
    /// </summary>
    private float Now => _clock is null ? 0f : (float)_clock.Time;
}
