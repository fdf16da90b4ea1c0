using System.Numerics;
using Tumblers.Character;
using Tumblers.Game;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;
using Tumblers.Utils;

namespace Tumblers.Content;

/// <summary>
/// "DevArena", the session's characters and the player's side of them: the player and the bots (60 in all
/// unless told), the follow camera, the keyboard reader, the on-screen joystick and jump button, and the
/// marker over the player. The level scene puts the characters where they start.
/// </summary>
public static class DevArenaBuilder
{
    public const string SceneName = GameManager.SCENE_CHAR;
    public const string CameraName = "PlayerCamera";
    public const string ControlsName = "PlayerControlUI";
    public const string JoystickName = "Joystick";
    public const string JumpButtonName = "JumpButton";
    public const string PlayerName = "Player";

    /// <summary>The paces of the bots, slowest to fastest, as shares of the player's top speed.</summary>
    public const float SlowestBotPace = 0.8f;
    public const float FastestBotPace = 0.95f;

    /// <summary>Start spots: rows of ten, 1.5 m apart, the player's spot first (centre of the row nearest the camera).</summary>
    public const int StartRows = 6;
    public const int StartColumns = 10;
    public const float StartSpacing = 1.5f;

    /// <summary>The sky the follow camera clears to, top and horizon, and the colour of the marker over the player.</summary>
    public static readonly Color SkyTop = Color.FromRgba(86, 168, 255);
    public static readonly Color SkyBottom = Color.FromRgba(255, 220, 240);
    public static readonly Color Marker = Color.FromRgba(255, 214, 0);

    /// <summary>The scene's builder for <paramref name="characters"/> characters, the player among them.</summary>
    public static Action<Scene> For(int characters) => scene => Build(scene, characters);

    /// <summary>
    /// Builds the characters in the order they enrol in the roster. The roster shuffles each newcomer in
    /// before its last entry, so the first to enrol ends last and starts in the back row; the player is
    /// therefore created at a drawn place among the first <paramref name="enrolled"/> (as many as the
    /// roster takes, every character when not told), and its start point varies like a bot's.
    /// </summary>
    public static void Build(Scene scene, int characters = Tumblers.Character.CharactersManager.DefaultMaxCharacters, int? enrolled = null)
    {
        var spots = StartSpots();
        var playerAt = RandUtils.Range(0, Math.Clamp(enrolled ?? characters, 1, Math.Max(characters, 1)));
        GameObject? player = null;
        for (var i = 0; i < Math.Max(characters, 1); i++)
        {
            var spot = i < spots.Count ? spots[i] : spots[i % spots.Count] + new Vector3(0f, 2f * (i / spots.Count), 0f);
            if (i == playerAt)
            {
                player = CharacterBuilder.Create(scene, PlayerName, isPlayer: true, spot, CharacterBuilder.BodyColors[0]);
                player.AddComponent<CharacterPlayerSkinsController>();
                Footsteps.AddTo(player);
                continue;
            }

            // Bots keep their numbers and looks wherever the player stands among them.
            var number = i < playerAt ? i + 1 : i;
            var bot = CharacterBuilder.Create(scene, "Bot" + number, isPlayer: false, spot, CharacterBuilder.BodyColors[number % CharacterBuilder.BodyColors.Length]);
            // Spread evenly, so any crowd the level keeps holds quick and slow runners alike.
            var share = characters > 2 ? (number - 1) % 10 / 9f : 1f;
            bot.AddComponent<Tumblers.Character.Bots.BotPace>().SpeedFactor = SlowestBotPace + ((FastestBotPace - SlowestBotPace) * share);
            // Each bot wears a skin drawn from the whole catalogue, so a crowd looks varied.
            bot.AddComponent<CharacterBotSkinsController>();
        }

        var playerObject = player!;
        new GameObject("ShadersManager", scene).AddComponent<Gameplay.ShadersManager>();
        var input = new GameObject("PlayerInput", scene).AddComponent<InputPlayer>();
        var controls = BuildControls(scene);
        var camera = BuildCamera(scene, playerObject.Transform, input, controls);
        var controller = playerObject.AddComponent<PlayerController>();
        controller.inputPlayer = input;
        controller.cameraController = camera;
        controller.joystick = controls.GetComponentInChildren<FP_Joystick>(includeInactive: true);
        controller.jumpButton = controls.GetComponentInChildren<FP_Button>(includeInactive: true);
        input.Joystick = controller.joystick;
        BuildMarker(scene, playerObject.Transform);
        new GameObject("ShadersClock", scene).AddComponent<Gameplay.ShadersManager>();
    }

    /// <summary>
    /// Where the characters stand before their level places them (their feet): the row nearest the camera
    /// first, so the crowd stands ahead of the player and not between the player and the camera; the middle
    /// of each row first.
    /// </summary>
    public static List<Vector3> StartSpots()
    {
        var spots = new List<Vector3>(StartRows * StartColumns);
        for (var row = 0; row < StartRows; row++)
        {
            for (var i = 0; i < StartColumns; i++)
            {
                // 0, 1, −1, 2, −2 … outwards from the middle, so the player is front and centre.
                var column = (i + 1) / 2 * (i % 2 == 0 ? -1 : 1);
                var x = column * StartSpacing;
                spots.Add(new Vector3(x, 0.02f, 6f - row * StartSpacing));
            }
        }

        return spots;
    }

    private static CameraController BuildCamera(Scene scene, Transform player, InputPlayer input, GameObject controls)
    {
        var gameObject = new GameObject(CameraName, scene);
        gameObject.Tag = Camera.MainCameraTag;
        var lens = gameObject.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        lens.FarClipPlane = 400f;
        // A course's own camera stands down for this one when the level loads (and lends it its sky).
        lens.ClearFlags = CameraClearFlags.Sky;
        lens.SkyTopColor = SkyTop;
        lens.SkyBottomColor = SkyBottom;
        var follow = gameObject.AddComponent<CameraController>();
        follow.target = player;
        follow.input = input;
        follow.distance = 8.5f;
        follow.pitch = 26f;
        follow.zoomByMouse = true;
        gameObject.AddComponent<Tumblers.Level.FollowCameraAim>();
        gameObject.AddComponent<CameraPlayer>().PlayerControlUI = controls;
        return follow;
    }

    private static GameObject BuildControls(Scene scene)
    {
        var canvasObject = new GameObject("PlayerControlCanvas", scene);
        canvasObject.AddComponent<Canvas>();
        var safe = UiKit.Stretched("SafeArea", canvasObject.Transform);
        safe.GameObject.AddComponent<SafeArea>();
        var controls = UiKit.Stretched(ControlsName, safe.Transform);
        controls.GameObject.AddComponent<Tumblers.UI.TouchControlsHider>();

        // The joystick's hit area is generous: a press anywhere in it brings the stick to the finger.
        var joystick = UiKit.Placed(JoystickName, controls.Transform, new Vector2(0f, 1f), new Vector2(420f, 420f));

        // The joystick works about its centre; placed by it, its rest is 60 units in from the corner.
        joystick.Pivot = new Vector2(0.5f, 0.5f);
        joystick.AnchoredPosition = new Vector2(60f + 210f, -(40f + 210f));
        joystick.GameObject.AddComponent<CanvasGroup>();
        UiKit.Fill(joystick, Color.FromRgba(255, 255, 255, 0), raycast: true);
        var ring = UiKit.Placed("Ring", joystick.Transform, new Vector2(0.5f, 0.5f), new Vector2(250f, 250f));
        UiKit.Fill(ring, Color.FromRgba(38, 28, 84, 110), 125f);
        UiKit.Fill(UiKit.Stretched("Inner", ring.Transform, 12f), Color.FromRgba(255, 255, 255, 70), 113f);
        var stick = UiKit.Placed("Stick", joystick.Transform, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        UiKit.Fill(stick, UiKit.YellowEdge, 60f);
        var knobFace = UiKit.Stretched("Face", stick.Transform, 6f);
        knobFace.AnchoredPosition = new Vector2(0f, -4f);
        UiKit.Fill(knobFace, UiKit.Yellow, 54f);
        var fp = joystick.GameObject.AddComponent<FP_Joystick>();
        fp.stick = stick;
        fp.dragRadius = 85f;
        fp.colorAlpha = new AlphaControll { idleAlpha = 0.75f, pressedAlpha = 1f };

        var jump = UiKit.ChunkyButton(JumpButtonName, controls.Transform, Vector2.One, new Vector2(210f, 210f), UiKit.Pink, UiKit.PinkEdge, new Vector2(-90f, -80f));
        foreach (var image in jump.GameObject.GetComponentsInChildrenList<Image>())
        {
            image.CornerRadius = 105f;
        }

        var face = UiKit.FaceOf(jump);
        Arrow(face);
        jump.GameObject.AddComponent<FP_Button>();

        // Space jumps through the player's own input; the keys' focus never lands here.
        jump.Navigable = false;
        return controls.GameObject;
    }

    /// <summary>An upward arrow drawn from bars: a stem under a stepped head.</summary>
    private static void Arrow(Transform face)
    {
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Fill(UiKit.Placed("Stem", face, centre, new Vector2(38f, 60f), new Vector2(0f, 36f)), UiKit.White, 8f);
        for (var step = 0; step < 4; step++)
        {
            var width = 112f - step * 28f;
            UiKit.Fill(UiKit.Placed("Head" + step, face, centre, new Vector2(width, 20f), new Vector2(0f, 4f - step * 19f)), UiKit.White, 8f);
        }
    }

    private static void BuildMarker(Scene scene, Transform player)
    {
        var marker = new GameObject("PlayerMarker", scene);
        var indicator = new GameObject("Indicator", marker.Transform);
        var gem = new GameObject("Gem", indicator.Transform);
        gem.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        gem.Transform.LocalRotation = Tumblers.Platform.Maths.Euler.ToQuaternion(new Vector3(45f, 0f, 45f));
        var renderer = gem.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.RoundedBox(new Vector3(0.32f, 0.32f, 0.32f), 0.06f);
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "PlayerMarker") { Color = Marker };
        var indication = marker.AddComponent<IndicationPlayer>();
        indication.ObservablePos = player;
        indication.ObservableRot = player;
        indication.Indicator = indicator.Transform;
        // The character's origin is at its feet; the marker bobs a hand above its head.
        indication.MaxPos = new Vector3(0f, 1.45f, 0f);
        indication.MinPos = new Vector3(0f, 1.25f, 0f);
        indication.Time = 0.45f;
    }

    private static List<T> GetComponentsInChildrenList<T>(this GameObject gameObject) where T : class
    {
        var found = new List<T>();
        gameObject.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
