/*
 * Checks where tweens leave a transform and when they stop. The constructor loads a scene and
 * hangs a box under a table at x = 10, so the box's world and local positions differ. Tweens
 * advance only while Run steps the runner by 0.1 seconds, so each test starts its tweens, runs
 * past their length and then asserts.
 */
using System.Numerics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Scenes;

public class TransformTweensTests
{
    private readonly TweenRunner _tweens = new();
    private readonly SceneManager _scenes = new();
    private readonly GameObject _box;

    public TransformTweensTests()
    {
        _scenes.Register("Arena", _ => { });
        _scenes.LoadSceneAsync("Arena");
        _scenes.Update(0f);
        var arena = _scenes.GetSceneByName("Arena")!;
        var parent = new GameObject("Table", arena);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        _box = new GameObject("Box", parent.Transform);
    }

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            _tweens.Update(0.1f, 0.1f);
        }
    }

    [Fact]
    public void Moves_rotations_and_scales_reach_their_ends_in_the_right_space()
    {
        _tweens.Move(_box.Transform, new Vector3(10f, 2f, 0f), 1f);
        _tweens.RotateLocal(_box.Transform, new Vector3(0f, 90f, 0f), 1f);
        _tweens.Scale(_box.Transform, new Vector3(2f, 2f, 2f), 1f);

        Run(1.2f);

        // Move aims in world space: (10, 2, 0) less the table's (10, 0, 0) leaves (0, 2, 0)
        // locally.
        Assert.Equal(new Vector3(0f, 2f, 0f), _box.Transform.LocalPosition);
        Assert.Equal(90f, _box.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), _box.Transform.LocalScale);
    }

    [Fact]
    public void A_punch_settles_back_and_a_destroyed_object_stops_its_tweens()
    {
        var punch = _tweens.PunchScale(_box.Transform, new Vector3(0.3f, 0.3f, 0.3f), 0.5f);
        Run(0.7f);
        Assert.Equal(Vector3.One, _box.Transform.LocalScale);
        Assert.False(punch.IsActive);

        var move = _tweens.MoveLocal(_box.Transform, new Vector3(5f, 0f, 0f), 1f);
        Run(0.3f);
        _box.Destroy();
        // About 0.7 seconds of the move remained, so this full second would bring X to 5 if the
        // tween outlived its box.
        Run(1f);

        Assert.False(move.IsActive);
        Assert.True(_box.Transform.LocalPosition.X < 5f);
    }
}
