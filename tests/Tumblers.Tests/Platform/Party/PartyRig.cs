using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Party;

/// <summary>
/// The real game playing "PartyPlaza" as a solo round, but on a small stand-in arena: a party controller with
/// its fall-out volume, a row of start points, one obstacle kind on a short path far from everybody, and
/// stand-in characters (the player first) in the roster. Set up through <see cref="LevelLoad"/> and started
/// through <see cref="PartyLevelController.StartGame"/>, as the flow and the HUD do.
/// </summary>
internal sealed class PartyRig
{
    public const string Level = LevelCatalogue.PartyPlaza;
    public const string SceneName = "PartyRig";

    public PartyRig(int characters, int startPositions, int passing, float pathLength = 1f, int kinds = 1, int? seed = 3)
    {
        var levels = LevelCatalogue.Create();
        var solo = levels.LevelSoloInfos.Find(info => info.IdLevel == Level)!;
        solo.CharactersPassing = passing;
        solo.MaxChar = 60;
        Game = FlowGame.Start(levels, seed: seed);
        var roster = Game.Resolve<CharactersManager>();
        roster.ResetCharacter();
        roster.SetMaxCountChar(characters);
        Game.Resolve<GameManager>().SetGameMode(GameManager.GameMode.SoloMap);
        Game.Resolve<LevelManager>().StartLevel(Level);

        Game.Engine.Scenes.Register(SceneName, scene =>
        {
            for (var i = 0; i < characters; i++)
            {
                var character = StandIn.Create(scene, i == 0 ? "Player" : "Bot" + i);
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

            var fall = new GameObject("FallCollider", scene);
            fall.Transform.Position = new Vector3(0f, -50f, 0f);
            fall.AddComponent<BoxCollider>().IsTrigger = true;
            Fall = fall.AddComponent<FallCollider>();

            Controller = new GameObject("PartyLevelController", scene).AddComponent<PartyLevelController>();
            Controller.fallCollider = Fall;
            for (var i = 0; i < startPositions; i++)
            {
                var start = new GameObject("Start" + i, scene);
                start.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                Controller.startPositions.Add(start.Transform);
            }

            // Far from the start points, so the obstacles never touch anybody.
            for (var i = 0; i < 2; i++)
            {
                var point = new GameObject("WayPoint" + i, scene);
                point.Transform.Position = new Vector3(100f + (i * pathLength), 0f, 100f);
                Controller.wayPoints.Add(point.Transform);
            }

            for (var kind = 0; kind < kinds; kind++)
            {
                var template = GameObject.CreateTemplate("Obstacle" + kind);
                template.AddComponent<PartyObstacle>().moveSpeed = 2f;
                Controller.obstacleTemplates.Add(template);
            }

            Controller.obstacleParrent = new GameObject("Obstacles", scene).Transform;
        });
        Game.LoadSceneBeside(SceneName);
    }

    public TestGame Game { get; }

    public PartyLevelController Controller { get; private set; } = null!;

    public FallCollider Fall { get; private set; } = null!;

    /// <summary>The stand-ins in the order they were made; the first is the player.</summary>
    public List<StandIn> Characters { get; } = [];

    public StandIn Player => Characters[0];

    public IEnumerable<StandIn> Bots => Characters.Skip(1);

    public T Resolve<T>() where T : class => Game.Resolve<T>();

    /// <summary>Sets the level up as a loaded level scene is: the flow's <see cref="LevelLoad"/>.</summary>
    public void Load()
    {
        Game.Resolve<EventManager>().Send(new LevelLoad());
        Game.Host.Step();
    }

    /// <summary>The countdown ends: <see cref="StartLevel"/> goes out.</summary>
    public void Start()
    {
        Controller.StartGame();
        Game.Host.Step();
    }

    /// <summary>The character's body drops into the fall-out volume.</summary>
    public void Drop(StandIn character) => Fall.OnTriggerEnter(character.Body);

    /// <summary>The obstacles of the scene, travelling or pooled.</summary>
    public List<PartyObstacle> Obstacles()
    {
        var all = new List<PartyObstacle>();
        Game.Engine.Scenes.FindObjectsOfType(all, includeInactive: true);
        return all;
    }

    /// <summary>A character of the roster whose root carries its collider, as the fall-out volume expects.</summary>
    internal sealed class StandIn : Component, ICharacter
    {
        public Collider Body { get; private set; } = null!;

        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public static StandIn Create(Scene scene, string name)
        {
            var root = new GameObject(name, scene);
            var character = root.AddComponent<StandIn>();
            character.Body = root.AddComponent<CapsuleCollider>();
            return character;
        }

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }
}
