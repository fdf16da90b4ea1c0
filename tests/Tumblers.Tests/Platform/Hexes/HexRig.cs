using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Platform.Race;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hexes;

/// <summary>
/// The real game playing "HoneycombHeights" as a solo round on a small arena of its own: <paramref name="layers"/>
/// floors of tiles within <paramref name="rings"/> rings, built by the arena builder, with stand-in characters
/// (the player first) in the roster. The level is set up through <see cref="Event.LevelLoad"/>, as the flow does.
/// </summary>
internal sealed class HexRig
{
    public const string Level = LevelCatalogue.HoneycombHeights;
    public const string SceneName = "HexRig";

    public HexRig(int characters, int passing = 10, int rings = 3, int layers = 3, int maxChar = 60)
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
                var character = RaceRig.StandIn.Create(scene, i == 0 ? "Player" : "Bot" + i);
                Characters.Add(character);
                // The fall-out volume knows a character by the collider on its own object.
                // A kinematic body, so the walkable mesh is baked round the tiles alone.
                _roots.Add(character, character.GameObject.AddComponent<CapsuleCollider>());
                character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
                if (i == 0)
                {
                    roster.RegistrationPlayer(character);
                }
                else
                {
                    roster.RegistrationBot(character);
                }
            }

            var arena = new HexArenaBuilder(scene, SceneName, Palettes.Candy);
            for (var layer = 0; layer < layers; layer++)
            {
                arena.Layer(rings, Color.FromRgba(255, (byte)(200 - (layer * 60)), 60));
            }

            Controller = arena.Finish();
        });
        Game.LoadSceneBeside(SceneName);
    }

    private readonly Dictionary<RaceRig.StandIn, Collider> _roots = [];

    public TestGame Game { get; }

    public HexLevelController Controller { get; private set; } = null!;

    public List<RaceRig.StandIn> Characters { get; } = [];

    public RaceRig.StandIn Player => Characters[0];

    public IEnumerable<RaceRig.StandIn> Bots => Characters.Skip(1);

    public T Resolve<T>() where T : class => Game.Resolve<T>();

    /// <summary>The flow's <see cref="Event.LevelLoad"/>: the level sets itself up and starts spawning its floors.</summary>
    public void Load()
    {
        Game.Resolve<EventManager>().Send(new Event.LevelLoad());
        Game.Host.Step();
    }

    /// <summary>Sets the level up, waits for every floor and starts the round as the countdown's end does.</summary>
    public void LoadAndStart()
    {
        Load();
        Assert.True(Game.Host.RunUntil(() => Game.Resolve<GameManager>().IsLevelLoadComplete, maxFrames: 600));
        Controller.StartGame();
        Game.Host.Step();
    }

    public void RunSeconds(float seconds) => Game.Host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>The character's body drops into the fall-out volume.</summary>
    public void Fall(RaceRig.StandIn character) => Controller.fallCollider!.OnTriggerEnter(_roots[character]);

    /// <summary>A body touches <paramref name="tile"/>.</summary>
    public static void Touch(Hexagon tile) => tile.OnCollisionEnter(new Collision());

    /// <summary>The tile of the top floor at the arena's centre.</summary>
    public Hexagon Centre => Controller.Tiles.First(tile => tile.GameObject.Name == "Hex0_0");
}
