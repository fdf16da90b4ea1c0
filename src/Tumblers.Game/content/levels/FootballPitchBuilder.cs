using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;
using Tumblers.WinSesion;

namespace Tumblers.Content;

/// <summary>
/// Lays a football pitch out so it reads as its description: the turf with its lines, boards round it, a goal
/// with a net at each end of the x axis, the two teams' start points on their halves, one or two balls, the
/// football controller with its HUD and score board, and the look. The turf's top is at y = 0; the left team
/// defends the goal at −x and starts facing +x.
/// </summary>
public sealed class FootballPitchBuilder
{
    private const float Thickness = 1f;
    private const float RunOff = 3.2f;
    private const float BoardHeight = 1.4f;
    private const float BoardWidth = 0.5f;
    private const float PaneHeight = 8f;
    private const float LineWidth = 0.16f;
    private const float GoalDepth = 2.4f;
    private const float PostRadius = 0.14f;
    private const float NetThickness = 0.1f;
    // A ball put back after a goal rests this high over the centre spot, then drops into play.
    private const float SpotHeight = 2.5f;
    private const float Spacing = 2.2f;
    private const int GoalConfettiPieces = 56;
    private static readonly Color[] GoalConfettiColors = [UiKit.Yellow, UiKit.White, UiKit.Pink];

    private readonly Scene _scene;
    private readonly CoursePalette _palette;
    private readonly CourseSurfaces _surfaces = new();
    private readonly LevelParts _parts;
    private readonly GameObject _root;
    private readonly List<GameObject> _balls = [];
    private readonly Color[] _teamColors = [Color.FromRgba(240, 60, 70), Color.FromRgba(50, 120, 245)];
    private float _length = 44f;
    private float _width = 28f;
    private float _mouth = 8f;
    private float _goalHeight = 2.6f;
    private float _ballOffset = 1.5f;
    private float _fallBack = 1f;
    private int _rows = 6;
    private int _columns = 5;
    private int _gameTime = 120;

    public FootballPitchBuilder(Scene scene, string name, CoursePalette palette)
    {
        _scene = scene;
        _palette = palette;
        _root = new GameObject(name, scene);
        _parts = new LevelParts(_root, _surfaces);
        new GameObject("Navigation", _root.Transform).AddComponent<Character.Bots.LevelNavMesh>();
    }

    /// <summary>The turf, <paramref name="length"/> between the goal lines (x) and <paramref name="width"/> across (z), mown in stripes of two tones.</summary>
    public FootballPitchBuilder Pitch(float length, float width, Color turf, Color stripe)
    {
        _length = length;
        _width = width;
        var size = new Vector3(length + (2f * RunOff), Thickness, width + (2f * RunOff));
        _parts.Solid("Turf", Primitives.Box(size), turf, new Vector3(0f, -Thickness * 0.5f, 0f), size, isStatic: true);
        const float Mow = 4f;
        var band = Primitives.Box(new Vector3(Mow, 0.01f, width));
        for (var i = 0; i < (int)(length / Mow); i += 2)
        {
            _parts.Visual("Stripe", band, stripe, new Vector3((-length * 0.5f) + ((i + 0.5f) * Mow), 0.005f, 0f), isStatic: true);
        }

        Lines();
        Boards();
        return this;
    }

    /// <summary>
    /// The teams' colours, the margin by which a bot must be goal-side of the ball to attack it, and how far before
    /// its goal line a team's bots fall back to (far enough, they gather at the box and leave the mouth open).
    /// </summary>
    public FootballPitchBuilder Teams(Color left, Color right, float ballOffset, float fallBack)
    {
        _teamColors[0] = left;
        _teamColors[1] = right;
        _ballOffset = ballOffset;
        _fallBack = fallBack;
        return this;
    }

    /// <summary><paramref name="rows"/> × <paramref name="columns"/> start points on each half.</summary>
    public FootballPitchBuilder Starts(int rows, int columns)
    {
        _rows = rows;
        _columns = columns;
        return this;
    }

    /// <summary>Goals <paramref name="mouth"/> wide and <paramref name="height"/> high, with nets behind.</summary>
    public FootballPitchBuilder Goals(float mouth, float height)
    {
        _mouth = mouth;
        _goalHeight = height;
        return this;
    }

    /// <summary>A ball of <paramref name="radius"/> on the halfway line at <paramref name="z"/>; the first two made are the teams' balls.</summary>
    public FootballPitchBuilder Ball(float radius, float z = 0f)
    {
        var ball = new GameObject("Ball" + _balls.Count, _root.Transform);
        ball.Transform.Position = new Vector3(0f, radius, z);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 2f;
        // Rolling resistance: a kicked ball runs on for a few seconds, not for ever.
        body.LinearDamping = 0.35f;
        body.AngularDamping = 0.6f;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Material = new PhysicMaterial { Friction = 0.5f, Bounciness = 0.55f };
        var look = _parts.Visual(ball.Transform, "BallSkin", Primitives.Sphere(radius, 16, 12), Color.White, Vector3.Zero);
        look.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        // Dark patches that turn with the ball, so a roll shows.
        var patch = Primitives.Sphere(radius * 0.36f, 8, 6);
        foreach (var direction in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            _parts.Visual(ball.Transform, "BallPatch", patch, Color.FromRgba(40, 36, 60), direction * (radius * 0.72f));
        }

        ball.AddComponent<BallNavigationObstacle>();
        _balls.Add(ball);
        return this;
    }

    /// <summary>The match length, in seconds.</summary>
    public FootballPitchBuilder MatchTime(int seconds)
    {
        _gameTime = seconds;
        return this;
    }

    /// <summary>The goals and teams, the football controller with its HUD and score board, the sky, the sun, the ground and <paramref name="landmarks"/>.</summary>
    public FootballLevelController Finish(params ReadOnlySpan<Landmark> landmarks)
    {
        var controller = new GameObject("FootballLevelController", _root.Transform).AddComponent<FootballLevelController>();
        controller.gameTime = _gameTime;
        var hud = LevelHudBuilder.Build(_scene);
        controller.LevelUI = hud;
        var board = ScoreBoard(hud.Transform);
        // The board and its celebration go under the level's own panels (the finish message, the restart offer
        // and those after it), which come up over the match.
        if (hud.FinishPanel is { } finish)
        {
            var under = finish.Transform.GetSiblingIndex();
            foreach (var part in (ReadOnlySpan<string>)["GoalConfetti", "ScoreBoard", "GoalBanner"])
            {
                hud.Transform.Find(part)!.SetSiblingIndex(under++);
            }
        }
        controller.scoreBoard = board;
        var centreSpot = new GameObject("CentreSpot", _root.Transform);
        centreSpot.Transform.Position = new Vector3(0f, SpotHeight, 0f);
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var zone = Goal(sign, centreSpot.Transform);
            // The left goal's count is what the right team scored, and the other way round.
            zone.text = side == 0 ? board.RightGoals : board.LeftGoals;
            var team = new GameObject(side == 0 ? "TeamLeft" : "TeamRight", _root.Transform).AddComponent<BotFootBallTeamGoals>();
            team.Transform.Position = new Vector3(sign * ((_length * 0.5f) - _fallBack), 0f, 0f);
            team.goalTrigger = zone;
            team.ball = _balls.Count > 0 ? _balls[0] : null;
            team.ball2 = _balls.Count > 1 ? _balls[1] : team.ball;
            team.ballOffset = _ballOffset;
            team.teamColor = _teamColors[side];
            // Supporters spread over most of the width, bots falling back over the goal's mouth.
            team.halfWidth = _width * 0.35f;
            team.fallBackHalfWidth = _width * 0.35f;
            team.chasersPerBall = _balls.Count == 1 ? 3 : 4;
            controller.goals.Add(team);
            (side == 0 ? controller.StartPositionsLeft : controller.StartPositionsRight).AddRange(StartPoints(sign));
        }

        controller.goals[0].opponentGoal = controller.goals[1].Transform;
        controller.goals[1].opponentGoal = controller.goals[0].Transform;
        Scenery(landmarks);
        return controller;
    }

    private List<Transform> StartPoints(float sign)
    {
        var starts = new GameObject(sign < 0f ? "StartPositionsLeft" : "StartPositionsRight", _root.Transform);
        var points = new List<Transform>(_rows * _columns);
        for (var column = 0; column < _columns; column++)
        {
            for (var row = 0; row < _rows; row++)
            {
                var point = new GameObject($"Start{points.Count}", starts.Transform);
                point.Transform.Position = new Vector3(sign * (4f + (column * Spacing)), 0f, (row - ((_rows - 1) * 0.5f)) * Spacing * 1.2f);
                points.Add(point.Transform);
            }
        }

        return points;
    }

    /// <summary>The goal at the end <paramref name="sign"/> (−1 left, +1 right): posts, bar, net and the volume behind the line.</summary>
    private RespawnZone Goal(float sign, Transform spot)
    {
        var line = sign * _length * 0.5f;
        var back = line + (sign * GoalDepth);
        var goal = new GameObject(sign < 0f ? "GoalLeft" : "GoalRight", _root.Transform);
        var post = Primitives.Cylinder(PostRadius, _goalHeight, 10);
        for (var end = -1; end <= 1; end += 2)
        {
            var at = new Vector3(line, _goalHeight * 0.5f, end * _mouth * 0.5f);
            _parts.Visual(goal.Transform, "Post", post, Color.White, at).AddComponent<BoxCollider>().Size = new Vector3(PostRadius * 2f, _goalHeight, PostRadius * 2f);
            NetPanel(goal.Transform, new Vector3((line + back) * 0.5f, _goalHeight * 0.5f, end * ((_mouth * 0.5f) + (NetThickness * 0.5f))), new Vector3(GoalDepth, _goalHeight, NetThickness));
        }

        var bar = _parts.Visual(goal.Transform, "Crossbar", Primitives.Cylinder(PostRadius, _mouth, 10), Color.White, new Vector3(line, _goalHeight, 0f));
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(PostRadius * 2f, _mouth, PostRadius * 2f);
        NetPanel(goal.Transform, new Vector3(back, _goalHeight * 0.5f, 0f), new Vector3(NetThickness, _goalHeight, _mouth));
        NetPanel(goal.Transform, new Vector3((line + back) * 0.5f, _goalHeight + (NetThickness * 0.5f), 0f), new Vector3(GoalDepth, NetThickness, _mouth));
        // The goal's floor, tinted so the mouth reads from afar.
        _parts.Visual("GoalMouth", Primitives.Box(new Vector3(GoalDepth, 0.01f, _mouth)), _palette.Trim, new Vector3((line + back) * 0.5f, 0.006f, 0f), isStatic: true);

        // The volume starts a ball's width behind the line: only a ball all the way over counts.
        var volume = new GameObject("GoalVolume", goal.Transform);
        volume.Transform.Position = new Vector3(line + (sign * ((GoalDepth * 0.5f) + 0.4f)), _goalHeight * 0.5f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(GoalDepth - 0.8f, _goalHeight - 0.2f, _mouth - 0.4f);
        box.IsTrigger = true;
        var zone = volume.AddComponent<RespawnZone>();
        zone.spawnPoint = spot;
        return zone;
    }

    /// <summary>A net panel: a solid pane that stops the ball, drawn as a pale sheet crossed by white cords.</summary>
    private void NetPanel(Transform parent, Vector3 centre, Vector3 size)
    {
        var pane = _parts.Visual(parent, "Net", Primitives.Box(size), Color.FromRgba(235, 240, 250), centre);
        pane.AddComponent<BoxCollider>().Size = size;
        const float Mesh = 0.5f;
        var along = size.X > size.Z ? Vector3.UnitX : Vector3.UnitZ;
        var length = MathF.Max(size.X, size.Z);
        var upright = size.Y > NetThickness * 2f;
        var cordSize = upright ? new Vector3(0.04f, size.Y, 0.04f) : new Vector3(0.04f, 0.04f, 0.04f) + (along == Vector3.UnitX ? new Vector3(0f, 0f, size.Z) : new Vector3(size.X, 0f, 0f));
        var cord = Primitives.Box(cordSize);
        var lift = upright ? Vector3.Zero : new Vector3(0f, -NetThickness, 0f);
        for (var d = (-length * 0.5f) + Mesh; d < length * 0.5f; d += Mesh)
        {
            _parts.Visual(parent, "Cord", cord, Color.White, centre + (along * d) + lift, isStatic: true);
        }
    }

    /// <summary>Touchlines, goal lines, the halfway line, the centre circle and spot, and a box before each goal.</summary>
    private void Lines()
    {
        var halfL = _length * 0.5f;
        var halfW = _width * 0.5f;
        var white = Color.White;
        Line(new Vector3(0f, 0f, -halfW), new Vector3(_length, 0f, LineWidth), white);
        Line(new Vector3(0f, 0f, halfW), new Vector3(_length, 0f, LineWidth), white);
        Line(new Vector3(-halfL, 0f, 0f), new Vector3(LineWidth, 0f, _width), white);
        Line(new Vector3(halfL, 0f, 0f), new Vector3(LineWidth, 0f, _width), white);
        Line(Vector3.Zero, new Vector3(LineWidth, 0f, _width), white);
        const int Segments = 32;
        var radius = MathF.Min(_width * 0.18f, 5f);
        for (var i = 0; i < Segments; i++)
        {
            var angle = i * MathF.Tau / Segments;
            var piece = Line(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), new Vector3(LineWidth, 0f, (MathF.Tau * radius / Segments) + 0.05f), white);
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }

        _parts.Visual("CentreSpot", Primitives.Cylinder(0.35f, 0.02f, 12), white, new Vector3(0f, 0.012f, 0f), isStatic: true);
        var boxDepth = _length * 0.13f;
        var boxWidth = _mouth + 6f;
        for (var sign = -1; sign <= 1; sign += 2)
        {
            var edge = sign * (halfL - boxDepth);
            Line(new Vector3(edge, 0f, 0f), new Vector3(LineWidth, 0f, boxWidth), white);
            Line(new Vector3(sign * (halfL - (boxDepth * 0.5f)), 0f, -boxWidth * 0.5f), new Vector3(boxDepth, 0f, LineWidth), white);
            Line(new Vector3(sign * (halfL - (boxDepth * 0.5f)), 0f, boxWidth * 0.5f), new Vector3(boxDepth, 0f, LineWidth), white);
        }
    }

    private GameObject Line(Vector3 at, Vector3 size, Color color) =>
        _parts.Visual("Line", Primitives.Box(new Vector3(size.X, 0.01f, size.Z)), color, at + new Vector3(0f, 0.01f, 0f), isStatic: true);

    /// <summary>Boards round the turf that keep the ball in play, and a corner flag at each corner.</summary>
    private void Boards()
    {
        var outerL = _length + (2f * RunOff);
        var outerW = _width + (2f * RunOff);
        for (var side = -1; side <= 1; side += 2)
        {
            var along = new Vector3(outerL + BoardWidth * 2f, BoardHeight, BoardWidth);
            _parts.Solid("Board", Primitives.RoundedBox(along, 0.15f, 1), side < 0 ? _palette.Accent : _palette.Hazard, new Vector3(0f, BoardHeight * 0.5f, side * (outerW + BoardWidth) * 0.5f), along, isStatic: true);
            var across = new Vector3(BoardWidth, BoardHeight, outerW);
            _parts.Solid("Board", Primitives.RoundedBox(across, 0.15f, 1), _palette.Trim, new Vector3(side * (outerL + BoardWidth) * 0.5f, BoardHeight * 0.5f, 0f), across, isStatic: true);
            // Clear panes above the boards keep a ball flicked high, and anybody thrown, on the pitch.
            Pane(new Vector3(0f, BoardHeight + (PaneHeight * 0.5f), side * (outerW + BoardWidth) * 0.5f), new Vector3(along.X, PaneHeight, BoardWidth));
            Pane(new Vector3(side * (outerL + BoardWidth) * 0.5f, BoardHeight + (PaneHeight * 0.5f), 0f), new Vector3(BoardWidth, PaneHeight, outerW));
            for (var end = -1; end <= 1; end += 2)
            {
                // A slanted board across each corner turns a ball out of it, so it cannot be pinned there.
                var cut = new Vector3(4f, BoardHeight, BoardWidth);
                var slant = _parts.Solid("CornerBoard", Primitives.RoundedBox(cut, 0.15f, 1), _palette.Trim, new Vector3(side * ((outerL * 0.5f) - 1.2f), BoardHeight * 0.5f, end * ((outerW * 0.5f) - 1.2f)), cut, isStatic: true);
                slant.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * end * MathF.PI * 0.25f);
                var corner = new Vector3(side * _length * 0.5f, 0f, end * _width * 0.5f);
                _parts.Visual("CornerFlagPole", Primitives.Cylinder(0.05f, 1.6f, 6), Color.White, corner + new Vector3(0f, 0.8f, 0f));
                _parts.Visual("CornerFlag", Primitives.Box(new Vector3(0.02f, 0.4f, 0.55f)), _palette.Accent, corner + new Vector3(0f, 1.4f, 0.28f));
            }
        }
    }

    private void Pane(Vector3 centre, Vector3 size)
    {
        var pane = new GameObject("Pane", _root.Transform);
        pane.Transform.Position = centre;
        pane.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The score board in the top right corner: each team's goals on a plate of its colour, and the goal banner.</summary>
    private FootballScoreBoard ScoreBoard(Transform hud)
    {
        var scorerConfetti = new List<Image>();
        // Confetti under the board and the banner, so no piece hides the score; every other piece in the scorer's colour.
        var confetti = UiKit.Stretched("GoalConfetti", hud);
        var rain = confetti.GameObject.AddComponent<ConfettiRain>();
        for (var i = 0; i < GoalConfettiPieces; i++)
        {
            // Even steps across the width, shuffled by a stride, so neighbours in the list fall apart.
            var x = 0.02f + (0.96f * ((i * 17) % GoalConfettiPieces) / (GoalConfettiPieces - 1f));
            var piece = UiKit.Placed($"Confetti{i}", confetti.Transform, new Vector2(x, 0f), new Vector2(22f + (i % 3 * 8f), 34f + (i % 4 * 6f)));
            var fill = UiKit.Fill(piece, i % 2 == 0 ? UiKit.White : GoalConfettiColors[i / 2 % GoalConfettiColors.Length], 5f);
            if (i % 2 == 0)
            {
                scorerConfetti.Add(fill);
            }

            rain.Pieces.Add(piece);
        }

        // Level with the clock and the mode caption at the top, the corner the race bar has in a race: the kick-off's
        // countdown and its start word, grown to twice their size, come down the middle below that row.
        var root = UiKit.Placed("ScoreBoard", hud, new Vector2(1f, 0f), new Vector2(380f, 84f), new Vector2(-40f, 24f));
        var board = root.GameObject.AddComponent<FootballScoreBoard>();
        UiKit.Fill(UiKit.Stretched("Shadow", root.Transform, -6f), UiKit.InkShadow, 30f);
        UiKit.Fill(UiKit.Stretched("Back", root.Transform), UiKit.Card, 26f);
        var texts = new Text[2];
        for (var side = 0; side < 2; side++)
        {
            var plate = UiKit.Placed(side == 0 ? "LeftTeam" : "RightTeam", root.Transform, new Vector2(side == 0 ? 0f : 1f, 0.5f), new Vector2(150f, 68f), new Vector2(side == 0 ? 8f : -8f, 0f));
            UiKit.Fill(plate, _teamColors[side], 22f);
            texts[side] = UiKit.Label(UiKit.Stretched("Goals", plate.Transform), "0", 56f, UiKit.White, UiFonts.Title, 5f);
        }

        UiKit.Label(UiKit.Stretched("Dash", root.Transform), ":", 60f, UiKit.TextDark, UiFonts.Title);
        board.LeftGoals = texts[0];
        board.RightGoals = texts[1];
        board.GoalConfetti = confetti.GameObject;
        board.ScorerConfetti = scorerConfetti;

        // Under the top row, so the score that just changed shows above the banner.
        var banner = UiKit.Placed("GoalBanner", hud, new Vector2(0.5f, 0.5f), new Vector2(900f, 220f), new Vector2(0f, -100f));
        board.GoalBannerFill = UiKit.Fill(banner, UiKit.Yellow, 60f);
        UiKit.Localized(UiKit.Stretched("Text", banner.Transform, 10f), "Football.Goal", 150f, UiKit.White, UiFonts.Title, 10f);
        board.GoalBanner = banner.GameObject;
        return board;
    }

    private void Scenery(ReadOnlySpan<Landmark> landmarks)
    {
        _parts.CameraAndSun("CourseCamera", new Vector3(-(_length * 0.5f) - 14f, 18f, 0f), Vector3.Zero, _palette);

        const float GroundY = -0.6f;
        // The pitch stands on an island: water all round, under the palette's fog.
        _parts.Water(_palette.Water, 400f, new Vector3(0f, GroundY, 0f));
        var scenery = new CourseScenery(_root.Transform, _palette, _parts.MaterialOf, _ => 0f, GroundY);
        foreach (var landmark in landmarks)
        {
            scenery.Add(landmark);
        }
    }
}
