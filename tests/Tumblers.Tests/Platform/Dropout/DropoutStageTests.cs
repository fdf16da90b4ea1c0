/*
 * Checks the dropout show that follows a level: who stands on which cell, and what the camera
 * frames. Most tests get a session with a padded roster from ShowFor, send CompleteLevelEvent to
 * open the show, run the host for a set time and then look at bodies, cells or screen points. One
 * test instead lets the autoplay driver finish a race, so the characters arrive as real play
 * leaves them. Throughout, a character's index in the roster is also the index of its cell, and
 * the checks rely on that order.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Dropout;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Dropout;

public sealed class DropoutStageTests
{
    [Fact]
    public void The_show_says_in_the_log_as_it_opens_how_many_stand_on_their_cells_and_how_many_are_still_in()
    {
        var (game, _, _) = ShowFor(characters: 12, dropped: 4);
        using var log = Log.Capture();

        game.Resolve<EventManager>().Send(new CompleteLevelEvent(false));

        // Four characters are already marked as dropped, yet both counts say 12: at the opening
        // everyone still has a cell.
        Assert.Equal(["The dropout show opens: 12 characters on their cells, 12 still in"],
            log.Messages(LogLevel.Info).Where(message => message.StartsWith("The dropout show", StringComparison.Ordinal)));
    }

    [Fact]
    public void Characters_that_were_still_running_stand_on_their_cells_until_their_floor_drops()
    {
        var (game, show, crowd) = ShowFor(characters: 12, dropped: 4);
        foreach (var runner in crowd)
        {
            // Mid-run: released bodies, still moving and tumbling.
            runner.Rigidbody!.IsKinematic = false;
            runner.Rigidbody.Velocity = new Vector3(6f, 3f, -5f);
            runner.Rigidbody.AngularVelocity = new Vector3(0f, 0f, 9f);
            // A turn of 1.4 radians, about 80 degrees, lays the character almost flat. Its up
            // vector then has a dot product of about 0.17 with the world's, far below the 0.99
            // required later.
            runner.gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.4f);
        }

        game.Resolve<EventManager>().Send(new CompleteLevelEvent(false));
        // The opening close-up and the camera's travel: nothing has dropped yet.
        game.Host.RunSeconds(2.5f);

        for (var i = 0; i < crowd.Count; i++)
        {
            var cell = show.DropoutElements[i];
            var body = crowd[i].Rigidbody!;
            // A body left dynamic would fall or drift from its cell under physics, so the show has
            // to take it over.
            Assert.True(body.IsKinematic);
            Assert.True(Vector3.Distance(cell.PosChar!.Position, body.Position) < 0.01f, $"character {i} left its cell");
            // Upright: its up is the world's.
            Assert.True(Vector3.Dot(crowd[i].gameObject.Transform.Up, Vector3.UnitY) > 0.99f, $"character {i} is lying down");
        }
    }

    [Fact]
    public void After_a_real_race_every_character_still_in_the_session_stands_on_its_own_cell_through_the_show()
    {
        var settings = Tumblers.Content.GameSettings.Create();
        settings.LevelConfig = FlowGame.SmallCatalogue();
        // The fixed seed makes the random source start the same way on each run, and the instant
        // SDK settings belong to the same set-up.
        var game = TestGame.Started(
            settings: settings, sdk: engine => new Tumblers.Platform.Sdk.DesktopPublisherSdk(engine, Tumblers.Platform.Sdk.DesktopSdkSettings.Instant), seed: 5);
        var driver = new Tumblers.Autoplay.AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = 1 };
        var completed = false;
        game.Resolve<EventManager>().Subscribe<CompleteLevelEvent>(_ => completed = true, SubscribeTypeEnum.Post);
        driver.Start();
        // The limit is 36,000 frames, so a race that never completes fails here and does not hang
        // the run.
        Assert.True(game.Host.RunUntil(() => completed, maxFrames: 60 * 60 * 10));
        var shows = new List<DropoutController>();
        game.Engine.Scenes.FindObjectsOfType(shows);
        var show = Assert.Single(shows);
        var roster = game.Resolve<CharactersManager>().GetAllCharacters;
        var markers = new List<IndicationPlayer>();
        // Hidden markers are included because hidden is the state expected later. The check that
        // some exist keeps the last assertion in the loop from passing on an empty list.
        game.Engine.Scenes.FindObjectsOfType(markers, includeInactive: true);
        Assert.NotEmpty(markers);

        // Through the camera's travel and until the first floor drops.
        foreach (var wait in new[] { 0.1f, 1.6f, 1.2f })
        {
            game.Host.RunSeconds(wait);
            var standing = 0;
            for (var i = 0; i < roster.Count; i++)
            {
                var cell = show.DropoutElements[i];
                // A roster entry that is no longer active must have its cell hidden too. It is
                // then skipped, as it has nobody to stand there.
                Assert.Equal(roster[i].IsActive, cell.GameObject.ActiveSelf);
                if (!roster[i].IsActive)
                {
                    continue;
                }

                var character = roster[i].Char;
                Assert.Same(character, cell.Character);
                Assert.True(character.gameObject.ActiveInHierarchy, $"character {i} is hidden");
                // The transform is compared here, not the body, because it is what places the
                // visible character.
                var offset = character.gameObject.Transform.Position - cell.PosChar!.Position;
                Assert.True(offset.Length() < 0.05f, $"character {i} (player {roster[i].IsPlayer}, dropped {roster[i].IsDropped}) is {offset} off its cell");
                standing++;
            }

            // Matching the manager's own count shows that the loop did not skip someone who should
            // be standing.
            Assert.Equal(game.Resolve<CharactersManager>().GetActiveCharacters.Count, standing);
            Assert.DoesNotContain(markers, marker => marker.GameObject.ActiveInHierarchy);
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    public void The_shot_after_the_camera_travel_keeps_every_character_on_screen(int characters)
    {
        var (game, show, crowd) = ShowFor(characters, dropped: characters / 2);
        var camera = show.Camera!;
        camera.PixelSize = new Vector2(1280f, 720f);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(false));
        // The wait ends after the camera's travel. The points below come from the cells' standing
        // places, not from the bodies, so the framing is judged apart from how the characters
        // move.
        game.Host.RunSeconds(3.05f);

        var nearest = float.MaxValue;
        for (var i = 0; i < crowd.Count; i++)
        {
            var stand = show.DropoutElements[i].PosChar!.Position;
            // The two points stand for the feet and, 1.4 higher, the top of the character.
            foreach (var point in new[] { stand, stand + new Vector3(0f, 1.4f, 0f) })
            {
                var screen = camera.WorldToScreenPoint(point);
                // Depth is checked first because a point behind the camera can still project to
                // coordinates inside the picture.
                Assert.True(screen.Z > 0f, $"character {i} is behind the camera");
                Assert.InRange(screen.X, 0f, 1280f);
                Assert.InRange(screen.Y, 0f, 720f);
            }

            // Keeps the smallest screen Y of all the standing places. The check after the loop
            // wants it below about 482 px, which is 0.67 of the height.
            nearest = MathF.Min(nearest, camera.WorldToScreenPoint(stand).Y);
        }

        // Framed, not lost in a corner: the crowd reaches past the upper third of the screen.
        Assert.True(nearest < 720f * 0.67f, $"the crowd starts only at {nearest} px");
    }

    [Fact]
    public void The_show_opens_on_the_player_in_the_middle_of_the_picture()
    {
        var (game, show, _) = ShowFor(characters: 20, dropped: 5, playerIndex: 13);
        var camera = show.Camera!;
        camera.PixelSize = new Vector2(1280f, 720f);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(false));
        // Two frames let the show open and place its camera while the close-up still holds.
        game.Host.RunFrames(2);

        var player = camera.WorldToScreenPoint(show.DropoutElements[13].PosChar!.Position + show.LookHeight);
        // The centre of a 1280x720 picture is (640, 360), and 40 px are allowed either way.
        Assert.InRange(player.X, 600f, 680f);
        Assert.InRange(player.Y, 320f, 400f);

        // Seen whole, over the head of the character on the cell in front.
        var feet = camera.WorldToScreenPoint(show.DropoutElements[13].PosChar!.Position);
        // Cell 3 is the one in front of cell 13, and 1.45 above its standing place is taken as the
        // top of the head.
        var headInFront = camera.WorldToScreenPoint(show.DropoutElements[3].PosChar!.Position + new Vector3(0f, 1.45f, 0f));
        Assert.True(headInFront.Y > feet.Y, $"the head in front at {headInFront.Y} px hides the player's feet at {feet.Y} px");
    }

    /// <summary>
    /// Starts a session, waits for its level and fills the roster with Runner bots up to the wanted
    /// number. The returned crowd is in roster order, which lets tests pair crowd[i] with cell i.
    /// The show is only found here; it opens when the test sends CompleteLevelEvent.
    /// </summary>
    private static (TestGame Game, DropoutController Show, List<ICharacter> Crowd) ShowFor(int characters, int dropped, int? playerIndex = null)
    {
        var game = FlowGame.Start(FlowGame.SmallCatalogue(3));
        game.Resolve<Tumblers.Analytics.AnalyticDataManager>().CountLevel = 1;
        var roster = game.Resolve<CharactersManager>();
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        var scene = game.Engine.Scenes.GetSceneByName(GameManager.SCENE_CHAR)!;
        // The limit is raised before any bot registers, since the small catalogue sets it to 12
        // and the largest case needs 60.
        roster.SetMaxCountChar(characters);
        var crowd = new List<ICharacter>();
        // Counting starts from those the level has already registered, so they keep their places
        // and only the gap is filled.
        for (var i = roster.GetAllCharacters.Count; i < characters; i++)
        {
            var runner = new Runner(scene, i);
            roster.RegistrationBot(runner);
        }

        foreach (var entry in roster.GetAllCharacters)
        {
            crowd.Add(entry.Char);
        }

        for (var i = 0; i < dropped; i++)
        {
            // Marks from the end of the roster: with 12 characters and 4 dropped, these are
            // indices 11, 10, 9 and 8.
            roster.GetAllCharacters[crowd.Count - 1 - i].IsDropped = true;
        }

        // The flag is cleared on all entries first, so that exactly one is the player afterwards.
        // Without an index the session's own player stays.
        if (playerIndex is { } index)
        {
            foreach (var entry in roster.GetAllCharacters)
            {
                entry.IsPlayer = false;
            }

            roster.GetAllCharacters[index].IsPlayer = true;
        }

        var shows = new List<DropoutController>();
        game.Engine.Scenes.FindObjectsOfType(shows);
        return (game, Assert.Single(shows), crowd);
    }

    /// <summary>A body that was mid-run when the level ended: dynamic, moving, with a capsule.</summary>
    private sealed class Runner : ICharacter
    {
        public Runner(Scene scene, int index)
        {
            gameObject = new GameObject("Runner" + index, scene);
            // Each runner starts at its own point in the air, so finding it on a cell later means
            // the show moved it there.
            gameObject.Transform.Position = new Vector3(index, 5f, -index);
            gameObject.AddComponent<CapsuleCollider>();
            Rigidbody = gameObject.AddComponent<Rigidbody>();
        }

        public GameObject gameObject { get; }

        public Rigidbody? Rigidbody { get; }

        /// <summary>
        /// Stops the body, then moves both body and transform, so that either one gives the new
        /// place at once without waiting for a physics step.
        /// </summary>
        public void SetPosition(Vector3 position)
        {
            Rigidbody!.Velocity = Vector3.Zero;
            Rigidbody.Position = position;
            gameObject.Transform.Position = position;
        }

        public void SetActive(bool isActive) => gameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => gameObject.Transform.Forward = direction;
    }
}
