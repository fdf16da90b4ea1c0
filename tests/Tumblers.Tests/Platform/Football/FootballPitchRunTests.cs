/*
 * Runs the catalogue's football pitches in the real game and checks the bots' play, the final
 * score and what is drawn on screen. Launched starts a pitch with a chosen number of characters
 * and a fixed seed, steps until StartLevel and hands back the one FootballLevelController. The
 * tests then step the game further or inspect its objects as they stand. The countdown test starts
 * the game itself, because it has to watch the frames before StartLevel.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Xunit.Abstractions;

namespace Tumblers.Tests.Platform.Football;

/// <summary>The football pitches launched as solo rounds of the real game, played by their bots from the kick-off.</summary>
public sealed class FootballPitchRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// The pinned results hold for this seed, so changing it means measuring them again.
    /// </summary>
    private const int Seed = 5;

    /// <summary>
    /// Per pitch, for seed 5 and 20 characters: the goals of the left and the right team when the match was decided,
    /// the frame after the start it ended on, and the dives both teams' bots took at a ball.
    /// </summary>
    private static readonly Dictionary<string, (int Left, int Right, int Frames, int Dives)> Pinned = new(StringComparer.Ordinal)
    {
        ["MeadowCup"] = (1, 4, 7200, 33),
        ["SunsetStadium"] = (2, 1, 7200, 37),
    };

    /// <summary>
    /// Drawn from the catalogue, so a new football level joins the theories by itself. It then
    /// needs an entry in Pinned, or the lookup of its score throws.
    /// </summary>
    public static TheoryData<string> Pitches { get; } =
        [.. LevelCatalogue.Create().CommonLevelInfos.Where(level => level.TypeLevel == TypeLevel.Football).Select(level => level.ScenePath)];

    [Theory]
    [MemberData(nameof(Pitches))]
    public void A_launched_pitch_plays_its_match_to_a_seeded_score_with_every_bot_attacking_or_falling_back(string pitch)
    {
        var game = Launched(pitch, characters: 20, out var football);
        var balls = new List<BallNavigationObstacle>();
        game.Engine.Scenes.FindObjectsOfType(balls);
        var hits = 0;
        game.Resolve<EventManager>().Subscribe<Game_PlaySound>(e =>
        {
            // Counts the hit sounds whose source is one of the pitch's balls, leaving out the same
            // sound from another object.
            if (Equals(e.Name, "ball_hit") && balls.Exists(ball => ball.GameObject == e.Parrent))
            {
                hits++;
            }
        });
        // Taken right after the start, before the frames run below.
        var startFrame = game.Engine.Clock.FrameCount;
        game.Host.RunFrames(60 * 3);

        Assert.Equal((10, 10), (football.goals[0].Team.Count, football.goals[1].Team.Count));
        foreach (var team in football.goals)
        {
            Assert.NotEmpty(team.Bots);
            for (var i = 0; i < team.Bots.Count; i++)
            {
                var bot = team.Bots[i];
                // Bots share out the balls by index: even ones play the first ball, odd ones the
                // second.
                var ball = (i % 2 == 0 ? team.ball : team.ball2)!.Transform.Position;
                // Only distance along X counts. A bot attacks when it is nearer its own goal than
                // the ball by at least ballOffset: with the ball 30 from the goal and an offset of
                // 2, a bot up to 28 away attacks and one at 29 falls back.
                var goalSide = MathF.Abs(team.Transform.Position.X - bot.Transform.Position.X) <= MathF.Abs(team.Transform.Position.X - ball.X) - team.ballOffset;
                Assert.Equal(goalSide ? BotFootBallTeamGoals.AttackPriority : BotFootBallTeamGoals.FallBackPriority, bot.navMeshAgent!.AvoidancePriority);
            }
        }

        foreach (var team in football.goals)
        {
            AssertTheNearestAttackersChaseEachBallAndTheRestSpread(team);
        }

        foreach (var ball in balls)
        {
            // The ball stands in the crowd where it lies, as wide as it is.
            var agent = ball.navMeshAgent!;
            Assert.Equal(ball.Radius, agent.Radius);
            Assert.Equal(BallNavigationObstacle.ObstaclePriority, agent.AvoidancePriority);
            var lies = ball.Transform.Position;
            // Height is left out, and a small gap is allowed between the agent and the ball it
            // follows.
            Assert.True(Vector2.Distance(new Vector2(lies.X, lies.Z), new Vector2(agent.NextPosition.X, agent.NextPosition.Z)) < 0.2f, $"the ball's agent is at {agent.NextPosition}, the ball at {lies}");
        }

        // The limit lies far above the pinned 7200 frames, so a match that goes on past its time
        // can still end.
        Assert.True(game.Host.RunUntil(() => football.IsGameFinish, maxFrames: 60 * 300), $"{pitch} did not end");
        // Includes the 180 frames already run above, because startFrame was read before them.
        var frames = (int)(game.Engine.Clock.FrameCount - startFrame);
        // A team's counter holds the goals it conceded, so the left team's score is read from
        // goals[1] and the right team's from goals[0].
        var score = (football.goals[1].GoalsToMeCount, football.goals[0].GoalsToMeCount, frames, football.goals[0].Dives + football.goals[1].Dives);
        output.WriteLine($"{pitch}: {score}, kicks {string.Join(",", balls.Select(b => b.Kicks))}, player went on: {football.IsPlayerWin}");
        Assert.Equal(Pinned[pitch], score);
        Assert.True(balls.Sum(b => b.Kicks) > 0);
        // Every kick is a contact, and so are the bounces off the turf, the boards and the nets.
        Assert.True(hits > balls.Sum(b => b.Kicks), $"{hits} ball sounds for {balls.Sum(b => b.Kicks)} kicks");
    }

    [Theory]
    [MemberData(nameof(Pitches))]
    public void The_score_board_and_the_goal_celebration_sit_under_the_finish_message_and_the_restart_offer(string pitch)
    {
        Launched(pitch, characters: 20, out var football);
        var hud = (Tumblers.UI.LevelUI)football.LevelUI!;
        var board = football.scoreBoard!;
        // Among siblings a later index is drawn on top, so the board's highest part must come
        // before the panels that have to cover it.
        int Index(GameObject part) => part.Transform.GetSiblingIndex();
        var topmostOfTheBoard = new[] { Index(board.GameObject), Index(board.GoalBanner!), Index(board.GoalConfetti!) }.Max();
        Assert.True(topmostOfTheBoard < Index(hud.FinishPanel!), "the board draws over the finish message");
        Assert.True(topmostOfTheBoard < Index(hud.RestartLevelPanel!.GameObject), "the board draws over the restart offer");
    }

    /// <summary>
    /// Pairs the pitches with three screen sizes, two of them 16:9 and one 4:3, as the layout
    /// depends on the shape of the screen.
    /// </summary>
    public static TheoryData<string, int, int> PitchesOnScreens()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var pitch in Pitches)
        {
            cases.Add(pitch, 1280, 720);
            cases.Add(pitch, 1024, 768);
            cases.Add(pitch, 1920, 1080);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(PitchesOnScreens))]
    public void The_kick_off_countdown_and_its_start_word_never_run_into_the_score_board(string pitch, int width, int height)
    {
        // Launched would return after StartLevel, when the countdown is already over.
        var game = TestGame.Started(level: pitch, seed: Seed);
        game.Engine.Screen.Resize(width, height);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        var ui = game.Engine.Ui;
        var shown = new List<string>();
        // Stops at the start event or after 1800 frames; the check after the loop tells the two
        // apart.
        for (var frame = 0; !started && frame < 60 * 30; frame++)
        {
            game.Host.Step();
            // A frame without a visible message or without the board has nothing to compare.
            if (ui.Find("MsgText") is not { } message || !message.GameObject.ActiveInHierarchy || ui.Find("ScoreBoard") is not { } board)
            {
                continue;
            }

            // The text as drawn: its line's measured width and a full em of height, at the scale it has grown to
            // (the start word doubles), about the middle of its box.
            var text = message.GameObject.GetComponent<Text>()!;
            if (text.Value.Length == 0)
            {
                continue;
            }

            var box = message.ScreenRect;
            var size = new Vector2(ui.Measurer.Measure(text.Value, text.Font, text.DrawnFontSize).X, text.DrawnFontSize) * message.ScreenScale;
            // Centres the text in its box by halving the space left over: a text 100 wide in a box
            // of 400 starts 150 in. Text larger than its box gives a negative offset and reaches
            // out evenly on both sides.
            var drawn = new UiRect(box.X + ((box.Width - size.X) * 0.5f), box.Y + ((box.Height - size.Y) * 0.5f), size.X, size.Y);
            Assert.False(drawn.Overlaps(board.ScreenRect), $"'{text.Value}' drawn at {drawn} runs into the score board at {board.ScreenRect}");
            // A text stays up for many frames, so it is noted only when it differs from the last
            // one. That reduces the run to the sequence checked below.
            if (shown.Count == 0 || shown[^1] != text.Value)
            {
                shown.Add(text.Value);
            }
        }

        Assert.True(started, $"{pitch} did not start");
        Assert.Equal(["3", "2", "1", "GO!"], shown);
        var top = ui.Find("ScoreBoard")!.ScreenRect;
        foreach (var caption in (ReadOnlySpan<string>)["ModeName", "Condition", "LevelIconProgress"])
        {
            Assert.False(top.Overlaps(ui.Find(caption)!.ScreenRect), $"the score board at {top} runs into {caption} at {ui.Find(caption)!.ScreenRect}");
        }
    }

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Every_ball_is_drawn_round_its_own_body_with_its_patches_on_its_surface(string pitch)
    {
        var game = Launched(pitch, characters: 20, out _);
        var balls = new List<BallNavigationObstacle>();
        game.Engine.Scenes.FindObjectsOfType(balls);
        Assert.NotEmpty(balls);
        foreach (var ball in balls)
        {
            var centre = ball.Transform.Position;
            var radius = ball.GameObject.GetComponent<SphereCollider>()!.Radius;
            Assert.True(Vector3.Distance(centre, ball.Transform.Find("BallSkin")!.Position) < 1e-4f, $"{ball.GameObject.Name}'s skin is drawn away from it");
            var patches = 0;
            for (var i = 0; i < ball.Transform.ChildCount; i++)
            {
                var part = ball.Transform.GetChild(i);
                if (part.GameObject.Name == "BallPatch")
                {
                    patches++;
                    // Patch centres lie at 0.72 of the ball's radius, a little inside the surface;
                    // for a radius of 0.5 that is 0.36. The comparison is to three decimals.
                    Assert.Equal(radius * 0.72f, Vector3.Distance(centre, part.Position), 3);
                }
            }

            Assert.Equal(6, patches);
        }
    }

    private static void AssertTheNearestAttackersChaseEachBallAndTheRestSpread(BotFootBallTeamGoals team)
    {
        // When both references are one ball, a single pass covers the whole team; otherwise row 0
        // takes the even bots and row 1 the odd ones, as in the priority check.
        var oneBall = ReferenceEquals(team.ball, team.ball2);
        for (var row = 0; row < (oneBall ? 1 : 2); row++)
        {
            var ball = (row == 0 ? team.ball : team.ball2)!.Transform.Position;
            float Distance(int i) => Vector2.Distance(new Vector2(team.Bots[i].Transform.Position.X, team.Bots[i].Transform.Position.Z), new Vector2(ball.X, ball.Z));
            var attackers = Enumerable.Range(0, team.Bots.Count)
                .Where(i => (oneBall || i % 2 == row) && team.Bots[i].navMeshAgent!.AvoidancePriority == BotFootBallTeamGoals.AttackPriority)
                .ToList();
            var chasers = attackers.Where(team.IsChasing).ToList();
            // If fewer bots attack than the ball has chaser places, they all chase; otherwise
            // exactly chasersPerBall do.
            Assert.Equal(Math.Min(team.chasersPerBall, attackers.Count), chasers.Count);
            var others = attackers.Except(chasers).ToList();
            if (chasers.Count > 0 && others.Count > 0)
            {
                // Picked on the positions of the last update, before the physics step moved everybody a little.
                Assert.True(chasers.Max(Distance) <= others.Min(Distance) + 0.3f, $"chasers at {string.Join(",", chasers.Select(Distance))}, other attackers at {string.Join(",", others.Select(Distance))}");
            }
        }

        // The others spread over the lanes, two to a lane: no more of them share a spot than that makes.
        var spread = Enumerable.Range(0, team.Bots.Count).Where(i => !team.IsChasing(i)).Select(i => team.Bots[i].Destination).ToList();
        // Finds the busiest destination by counting, for each spot, the bots heading within half a
        // unit of it, itself included. Max throws on an empty list, hence the zero when nobody is
        // left to spread.
        var crowded = spread.Count == 0 ? 0 : spread.Max(spot => spread.Count(other => Vector3.Distance(other, spot) < 0.5f));
        // The division rounds up before doubling. If there were 5 lanes, 7 spreading bots would
        // give (7 + 4) / 5 = 2, so up to 4 could share a spot.
        Assert.True(crowded <= 2 * ((spread.Count + BotFootBallTeamGoals.SpreadLanes - 1) / BotFootBallTeamGoals.SpreadLanes), $"{crowded} of {spread.Count} bots that do not chase head for one spot");
    }

    /// <summary>
    /// Starts the pitch and returns once the match is running, with its only controller in
    /// football.
    /// </summary>
    private static TestGame Launched(string pitch, int characters, out FootballLevelController football)
    {
        var settings = GameSettings.Create();
        // The quotas must be written before the game is started with these settings. Half of the
        // characters pass, which is one whole team.
        foreach (var solo in settings.LevelConfig.LevelSoloInfos)
        {
            solo.MaxChar = characters;
            solo.CharactersPassing = characters / 2;
        }

        var game = TestGame.Started(settings: settings, level: pitch, seed: Seed);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{pitch} did not start");
        var controllers = new List<FootballLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        football = Assert.Single(controllers);
        return game;
    }
}
