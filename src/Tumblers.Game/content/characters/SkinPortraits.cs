using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.Content;

/// <summary>
/// Small pictures of the figure wearing each skin, for the skins window's tiles and header, the shop's
/// skin cards and the prize pictures. A studio out of every other camera's sight dresses one display
/// figure and draws it into the skin's own render target, one skin per frame, the first time the skin is
/// asked for. The targets hang on the engine, so a menu built again (after every session) finds the
/// pictures drawn and makes no new targets. Until a skin's picture has been drawn (and always in a
/// headless run, which draws nothing) an image shows the skin's body colour instead.
/// </summary>
public sealed class SkinPortraits : Component, IUpdatable
{
    /// <summary>The side of a portrait in pixels.</summary>
    public const int Size = 192;

    /// <summary>The layer only the studio's camera draws.</summary>
    public const int PortraitLayer = 28;

    /// <summary>Where the studio stands: far below the menu, as the hidden menu character does.</summary>
    public static readonly Vector3 StudioSpot = new(40f, -600f, 0f);

    public Camera? Camera;

    /// <summary>The switcher of the studio's figure.</summary>
    public CharacterSkinsMenuController? Skins;

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private Engine _engine = null!;

    private readonly HashSet<string> _asked = [];
    private readonly Queue<string> _toDraw = new();
    private readonly List<(Image Image, string SkinId)> _waiting = [];
    private string? _drawing;

    /// <summary>How many skins have a portrait made or on the way, in this game.</summary>
    public int Count => Portraits.Count;

    private Dictionary<string, RenderTexture> Portraits => _engine.Slots.GetOrAdd(static () => new PortraitTargets()).BySkin;

    /// <summary>Builds the studio in <paramref name="scene"/>.</summary>
    public static SkinPortraits Build(Scene scene)
    {
        var studio = new GameObject("SkinPortraitStudio", scene);
        studio.SetActive(false);
        studio.Transform.Position = StudioSpot;
        var lens = new GameObject("PortraitCamera", studio.Transform);
        lens.Transform.LocalPosition = new Vector3(0f, 1.05f, 3.1f);
        lens.Transform.LookAt(StudioSpot + new Vector3(0f, 0.74f, 0f));
        var camera = lens.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = 1 << PortraitLayer;
        camera.FieldOfView = 42f;
        camera.Enabled = false;

        // The figure looks down −Z: turned about, it faces the camera, a little to the side.
        var turntable = new GameObject("Turntable", studio.Transform);
        turntable.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI - 0.4f, 0f, 0f);
        var skins = DisplayCharacter.Build(turntable.Transform, scale: 1.2f);
        skins.IsStartCurSkin = false;
        OnLayer(turntable, PortraitLayer);

        var portraits = studio.AddComponent<SkinPortraits>();
        portraits.Camera = camera;
        portraits.Skins = skins;
        studio.SetActive(true);
        return portraits;
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    /// <summary>
    /// Shows skin <paramref name="skinId"/> on <paramref name="image"/>: its portrait once drawn, its body
    /// colour until then. The image follows only its latest skin.
    /// </summary>
    public void Paint(Image image, string skinId)
    {
        ArgumentNullException.ThrowIfNull(image);
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].Image == image)
            {
                _waiting.RemoveAt(i);
            }
        }

        var portrait = PortraitOf(skinId);
        if (IsDrawn(portrait))
        {
            Show(image, portrait);
            return;
        }

        image.Texture = default;
        image.Color = SkinLooks.ColorOf(skinId);
        _waiting.Add((image, skinId));
    }

    /// <summary>The render target of skin <paramref name="skinId"/>'s portrait, made and queued for drawing on first ask.</summary>
    public RenderTexture PortraitOf(string skinId)
    {
        var portraits = Portraits;
        if (!portraits.TryGetValue(skinId, out var portrait))
        {
            portrait = new RenderTexture(Size, Size);
            portraits.Add(skinId, portrait);
        }

        // A picture an earlier menu had no time to draw is drawn by this one.
        if (_asked.Add(skinId) && !IsDrawn(portrait))
        {
            _toDraw.Enqueue(skinId);
        }

        return portrait;
    }

    public void OnUpdate(float deltaTime)
    {
        if (_drawing is { } drawn)
        {
            if (!IsDrawn(Portraits[drawn]))
            {
                return;
            }

            _drawing = null;
            ShowWaiting(drawn);
        }

        if (Camera is null || !_toDraw.TryDequeue(out var next))
        {
            if (Camera is not null)
            {
                Camera.Enabled = false;
            }

            return;
        }

        Skins?.SetSkin(next);
        Camera.TargetTexture = Portraits[next];
        Camera.Enabled = true;
        _drawing = next;
    }

    // The window's backend makes the target's texture when it first draws into it; a headless run never does.
    private static bool IsDrawn(RenderTexture portrait) => portrait.HasContent && portrait.UiTexture.IsValid;

    private static void Show(Image image, RenderTexture portrait)
    {
        image.SetSprite(portrait.UiTexture);
        image.Color = Color.White;
    }

    private void ShowWaiting(string skinId)
    {
        var portrait = Portraits[skinId];
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].SkinId == skinId)
            {
                Show(_waiting[i].Image, portrait);
                _waiting.RemoveAt(i);
            }
        }
    }

    /// <summary>The portraits' targets of one game, by skin.</summary>
    private sealed class PortraitTargets
    {
        public Dictionary<string, RenderTexture> BySkin { get; } = [];
    }

    private static void OnLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            OnLayer(root.Transform.GetChild(i).GameObject, layer);
        }
    }
}
