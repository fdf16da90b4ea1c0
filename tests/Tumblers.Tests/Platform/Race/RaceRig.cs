using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

/// <summary>
/// The real game playing "RollingHills" as a solo round, but on a small stand-in course: a race controller,
/// a row of start points and a finish volume, with stand-in characters (the player among them) in the roster.
/// The level is set up through <see cref="Event.LevelLoad"/>, as the game flow does.
/// </summary>
internal sealed class RaceRig
{
    public const string Level = LevelCatalogue.RollingHills;
    public const string SceneName = "RaceRig";

    public RaceRig(int characters, int startPositions, int passing = 10, int maxChar = 60)
    {
        var levels = LevelCatalogue.Create();
        var solo = levels.LevelSoloInfos.Find(info => info.IdLevel == Level)!;
        solo.CharactersPassing = passing;
        solo.MaxChar = maxChar;
        Game = FlowGame.Start(levels);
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

            var finish = new GameObject("FinishLine", scene);
            finish.Transform.Position = new Vector3(0f, 1.5f, 100f);
            finish.AddComponent<BoxCollider>().IsTrigger = true;
            Finish = finish.AddComponent<FinishLine>();

            Controller = new GameObject("RaceLevelController", scene).AddComponent<RaceLevelController>();
            Controller.FinishLine = Finish;
            for (var i = 0; i < startPositions; i++)
            {
                var start = new GameObject("Start" + i, scene);
                start.Transform.Position = new Vector3(i * 2f, 0.1f, 0f);
                Controller.StartPositions.Add(start.Transform);
            }
        });
        Game.LoadSceneBeside(SceneName);
    }

    public TestGame Game { get; }

    public RaceLevelController Controller { get; private set; } = null!;

    public FinishLine Finish { get; private set; } = null!;

    /// <summary>The stand-ins in the order they were made; the first is the player.</summary>
    public List<StandIn> Characters { get; } = [];

    public StandIn Player => Characters[0];

    public IEnumerable<StandIn> Bots => Characters.Skip(1);

    public T Resolve<T>() where T : class => Game.Resolve<T>();

    /// <summary>Sets the level up as a loaded level scene is: the flow's <see cref="Event.LevelLoad"/>.</summary>
    public void Load()
    {
        Game.Resolve<EventManager>().Send(new Event.LevelLoad());
        Game.Host.Step();
    }

    /// <summary>The character's tagged body enters the finish volume.</summary>
    public void Cross(StandIn character) => Finish.OnTriggerEnter(character.Body);

    /// <summary>
    /// A character of the roster: the root carries the character component, a child carries its collider
    /// with the tag the finish line looks for.
    /// </summary>
    internal sealed class StandIn : Component, ICharacter
    {
        public Collider Body { get; private set; } = null!;

        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public static StandIn Create(Scene scene, string name)
        {
            var root = new GameObject(name, scene);
            var character = root.AddComponent<StandIn>();
            var body = new GameObject(name + "Body", root.Transform) { Tag = FinishLine.CharacterTag };
            character.Body = body.AddComponent<CapsuleCollider>();
            return character;
        }

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }
}
