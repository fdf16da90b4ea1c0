using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Crown;

/// <summary>
/// The real game playing "CrownCourt" as a solo round with <c>passing</c> crowns in play, on a small stand-in
/// arena: a crown controller, a row of start points four units apart (nobody touches anybody until a test moves
/// them), the crowns with two spots far away, and stand-in characters (the player first) in the roster; the bots
/// carry a bot controller that keeps the goals it is given. Set up through <see cref="LevelLoad"/> and started
/// through <see cref="CrownSoloLevelController.StartGame"/>, as the flow and the HUD do.
/// </summary>
internal sealed class CrownRig
{
    public const string Level = LevelCatalogue.CrownCourt;
    public const string SceneName = "CrownRig";
    public const float StartSpacing = 4f;

    public CrownRig(int characters, int crowns, int passing, int? startPositions = null, int gameTime = 120, int? seed = 3)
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
                var character = StandIn.Create(scene, i == 0 ? "Player" : "Bot" + i, bot: i > 0);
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

            Controller = new GameObject("CrownSoloLevelController", scene).AddComponent<CrownSoloLevelController>();
            Controller.gameTime = gameTime;
            for (var i = 0; i < (startPositions ?? characters); i++)
            {
                var start = new GameObject("Start" + i, scene);
                start.Transform.Position = new Vector3(i * StartSpacing, 0f, 0f);
                Controller.startPositions.Add(start.Transform);
            }

            for (var i = 0; i < 2; i++)
            {
                var spot = new GameObject("Spot" + i, scene);
                spot.Transform.Position = new Vector3(i * 40f, 0f, 100f);
                Spots.Add(spot.Transform);
            }

            for (var i = 0; i < crowns; i++)
            {
                var crown = new GameObject("Crown" + i, scene).AddComponent<CrownSolo>();
                crown.wayPoints.AddRange(Spots);
                var burst = new GameObject("Burst" + i, scene);
                burst.SetActive(false);
                crown.changeOwnerFx = burst;
                Controller.crowns.Add(crown);
            }
        });
        Game.LoadSceneBeside(SceneName);
    }

    public TestGame Game { get; }

    public CrownSoloLevelController Controller { get; private set; } = null!;

    /// <summary>The stand-ins in the order they were made; the first is the player.</summary>
    public List<StandIn> Characters { get; } = [];

    public List<Transform> Spots { get; } = [];

    public StandIn Player => Characters[0];

    /// <summary>The stand-ins in the roster's order (shuffled as characters enrol): the order crowns are handed out in.</summary>
    public List<StandIn> Roster => Resolve<CharactersManager>().GetActiveCharacters.Select(entry => (StandIn)entry.Char).ToList();

    public List<CrownSolo> Crowns => Controller.crowns;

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

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>Puts <paramref name="character"/> beside the one at <paramref name="other"/>, close enough to touch.</summary>
    public static void StandBeside(StandIn character, StandIn other) =>
        character.SetPosition(other.Transform.Position + new Vector3(0.5f, 0f, 0f));

    /// <summary>A character of the roster, with a bot controller when it is a bot.</summary>
    internal sealed class StandIn : Component, ICharacter
    {
        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public BotController? Bot => GameObject.GetComponent<BotController>();

        public static StandIn Create(Scene scene, string name, bool bot)
        {
            var root = new GameObject(name, scene);
            var character = root.AddComponent<StandIn>();
            root.AddComponent<CapsuleCollider>();
            if (bot)
            {
                root.AddComponent<BotController>();
            }

            return character;
        }

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }
}
