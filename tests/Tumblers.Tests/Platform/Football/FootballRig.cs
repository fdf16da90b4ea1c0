using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Football;

/// <summary>
/// The real game playing "MeadowCup" as a solo round, but on a small stand-in pitch: a football controller with
/// two teams, each with its goal volume (spawn point on the centre spot), rows of start points at x = −2, −4 …
/// (left) and 2, 4 … (right), one ball resting on a floor, and stand-in characters (the player first) in the
/// roster, their bodies drawn with one shared material. Set up through <see cref="LevelLoad"/> and started through
/// <see cref="FootballLevelController.StartGame"/>, as the flow and the HUD do.
/// </summary>
internal sealed class FootballRig
{
    public const string Level = LevelCatalogue.MeadowCup;
    public const string SceneName = "FootballRig";

    public static readonly Color LeftColor = Color.FromRgba(250, 0, 0);
    public static readonly Color RightColor = Color.FromRgba(0, 0, 250);
    public static readonly Color OwnColor = Color.FromRgba(10, 200, 10);

    public FootballRig(int characters, int startsPerSide, int gameTime = 120, bool skinned = false, int? seed = 3)
    {
        var levels = LevelCatalogue.Create();
        var solo = levels.LevelSoloInfos.Find(info => info.IdLevel == Level)!;
        solo.MaxChar = 60;
        Game = FlowGame.Start(levels, seed: seed);
        var roster = Game.Resolve<CharactersManager>();
        roster.ResetCharacter();
        roster.SetMaxCountChar(characters);
        Game.Resolve<GameManager>().SetGameMode(GameManager.GameMode.SoloMap);
        Game.Resolve<LevelManager>().StartLevel(Level);

        Game.Engine.Scenes.Register(SceneName, scene =>
        {
            // One body material for all, as figures cloned from one template share theirs.
            var body = new Material(Shader.DefaultLit, "CharacterBody") { Color = OwnColor };
            for (var i = 0; i < characters; i++)
            {
                var character = StandIn.Create(scene, i == 0 ? "Player" : "Bot" + i, body);
                if (skinned)
                {
                    character.GameObject.AddComponent<BaseCharacterSkinController>();
                }

                Characters.Add(character);
                if (i == 0)
                {
                    roster.RegistrationPlayer(character);
                }
                else
                {
                    roster.RegistrationBot(character);
                }
            }

            var floor = new GameObject("Floor", scene);
            floor.Transform.Position = new Vector3(0f, -0.5f, 50f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            var ball = new GameObject("Ball", scene);
            ball.Transform.Position = new Vector3(0f, 0.5f, 50f);
            ball.AddComponent<Rigidbody>();
            BallCollider = ball.AddComponent<SphereCollider>();
            Ball = ball.AddComponent<BallNavigationObstacle>();

            var spot = new GameObject("CentreSpot", scene);
            spot.Transform.Position = new Vector3(0f, 2f, 50f);
            Controller = new GameObject("FootballLevelController", scene).AddComponent<FootballLevelController>();
            Controller.gameTime = gameTime;
            Board = new GameObject("ScoreBoard", scene).AddComponent<FootballScoreBoard>();
            var banner = new GameObject("GoalBanner", Board.Transform);
            Board.GoalBanner = banner;
            Board.GoalBannerFill = banner.AddComponent<Tumblers.Platform.Ui.Image>();
            var confetti = new GameObject("GoalConfetti", Board.Transform);
            Board.GoalConfetti = confetti;
            Board.ScorerConfetti.Add(new GameObject("Confetti0", confetti.Transform).AddComponent<Tumblers.Platform.Ui.Image>());
            Controller.scoreBoard = Board;
            for (var side = 0; side < 2; side++)
            {
                var sign = side == 0 ? -1f : 1f;
                var zoneObject = new GameObject(side == 0 ? "GoalLeft" : "GoalRight", scene);
                zoneObject.Transform.Position = new Vector3(sign * 30f, 0f, 0f);
                zoneObject.AddComponent<BoxCollider>().IsTrigger = true;
                var zone = zoneObject.AddComponent<RespawnZone>();
                zone.spawnPoint = spot.Transform;
                zone.text = new GameObject("Label", scene).AddComponent<Tumblers.Platform.Ui.Text>();
                Zones.Add(zone);
                var team = new GameObject(side == 0 ? "TeamLeft" : "TeamRight", scene).AddComponent<BotFootBallTeamGoals>();
                team.Transform.Position = new Vector3(sign * 29f, 0f, 0f);
                team.goalTrigger = zone;
                team.ball = ball;
                team.ball2 = ball;
                team.teamColor = side == 0 ? LeftColor : RightColor;
                Controller.goals.Add(team);
                var starts = side == 0 ? Controller.StartPositionsLeft : Controller.StartPositionsRight;
                for (var i = 0; i < startsPerSide; i++)
                {
                    var start = new GameObject($"Start{side}.{i}", scene);
                    start.Transform.Position = new Vector3(sign * 2f * (i + 1), 0f, 0f);
                    starts.Add(start.Transform);
                }
            }
        });
        Game.LoadSceneBeside(SceneName);
    }

    public TestGame Game { get; }

    public FootballLevelController Controller { get; private set; } = null!;

    public BallNavigationObstacle Ball { get; private set; } = null!;

    public FootballScoreBoard Board { get; private set; } = null!;

    public SphereCollider BallCollider { get; private set; } = null!;

    /// <summary>The goal volumes: 0 the left team's, 1 the right team's.</summary>
    public List<RespawnZone> Zones { get; } = [];

    public BotFootBallTeamGoals Left => Controller.goals[0];

    public BotFootBallTeamGoals Right => Controller.goals[1];

    /// <summary>The stand-ins in the order they were made; the first is the player.</summary>
    public List<StandIn> Characters { get; } = [];

    public StandIn Player => Characters[0];

    public T Resolve<T>() where T : class => Game.Resolve<T>();

    /// <summary>The stand-ins in the roster's (shuffled) order, the order the teams are made in.</summary>
    public List<StandIn> Roster() => [.. Resolve<CharactersManager>().GetActiveCharacters.Select(entry => (StandIn)entry.Char)];

    /// <summary>Sets the level up as a loaded level scene is: the flow's <see cref="LevelLoad"/>.</summary>
    public void Load()
    {
        Game.Resolve<EventManager>().Send(new LevelLoad());
        Game.Host.Step();
    }

    /// <summary>The countdown ends: <see cref="StartLevel"/> goes out and the match starts.</summary>
    public void Start()
    {
        Controller.StartGame();
        Game.Host.Step();
    }

    /// <summary>The ball rolls into the goal of team <paramref name="side"/> (0 left, 1 right): that team concedes.</summary>
    public void Goal(int side) => Zones[side].OnTriggerEnter(BallCollider);

    public void RunSeconds(float seconds) => Game.Host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>A character of the roster whose root carries its collider and, on a child, its body's renderer.</summary>
    internal sealed class StandIn : Component, ICharacter
    {
        public Collider Body { get; private set; } = null!;

        public MeshRenderer BodyRenderer { get; private set; } = null!;

        /// <summary>The colour the body is drawn in.</summary>
        public Color BodyColor => BodyRenderer.SharedMaterial!.Color;

        /// <summary>The body's own per-object colour, or null when it has none.</summary>
        public Color? ObjectColor
        {
            get
            {
                var block = new MaterialPropertyBlock();
                BodyRenderer.GetPropertyBlock(block);
                return BodyRenderer.HasPropertyBlock ? block.GetColor("_Color") : null;
            }
        }

        /// <summary>The colour the body's colour mask tints it with, or null while the mask is off.</summary>
        public Color? MaskColor
        {
            get
            {
                if (!BodyRenderer.SharedMaterial!.IsKeywordEnabled(Material.ColorMaskKeyword))
                {
                    return null;
                }

                var block = new MaterialPropertyBlock();
                BodyRenderer.GetPropertyBlock(block);
                return block.GetColor(Tumblers.Character.FigureParts.MaskColorParameter);
            }
        }

        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public static StandIn Create(Scene scene, string name, Material body)
        {
            var root = new GameObject(name, scene);
            var character = root.AddComponent<StandIn>();
            character.Body = root.AddComponent<CapsuleCollider>();
            character.BodyRenderer = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
            character.BodyRenderer.SharedMaterial = body;
            return character;
        }

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }
}
