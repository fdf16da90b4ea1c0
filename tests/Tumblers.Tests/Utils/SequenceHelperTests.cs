/*
 * Exercises the sequence helper against a started test game, covering naming, reset and
 * replacement, and cleanup on scene unload. Each test attaches a Spinner to a new object in the
 * main scene, builds a sequence for it, and steps the host so that tweens advance before the
 * outcome is checked.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Utils;

namespace Tumblers.Tests.Utils;

public class SequenceHelperTests
{
    private readonly Startup.TestGame _game = Startup.TestGame.Started();

    private sealed class Spinner : Component
    {
    }

    private Spinner SpinnerIn(string sceneName)
    {
        var scene = _game.Engine.Scenes.GetSceneByName(sceneName)!;
        return new GameObject("Fan", scene).AddComponent<Spinner>();
    }

    [Fact]
    public void A_sequence_is_named_after_its_owner_scene_and_object()
    {
        var owner = SpinnerIn(TumblersGame.MainScene);

        var sequence = SequenceHelper.CreateSequence(owner);

        // The id joins scene name, object name and component type; the unload warning below quotes
        // this same text.
        Assert.Equal("Main Fan (Spinner)", sequence.Id);
    }

    [Fact]
    public void Resetting_with_complete_runs_to_the_end_and_fires_callbacks_only_when_asked()
    {
        var owner = SpinnerIn(TumblersGame.MainScene);
        var value = 0f;
        var called = 0;

        var quiet = SequenceHelper.CreateSequence(owner);
        // The callback sits behind the tween, so completing must carry value to 10 while leaving
        // called at 0.
        quiet.Append(_game.Engine.Tweens.To(() => value, v => value = v, 10f, 1f)).AppendCallback(() => called++);
        _game.Host.Step();
        SequenceHelper.ResetSequence(quiet, complete: true, withCallbacks: false);
        Assert.Equal(10f, value);
        Assert.Equal(0, called);
        Assert.False(quiet.IsActive);

        // Here called is still 0, so the later count of 1 comes from loud alone.
        var loud = SequenceHelper.ReplaceSequence(quiet, owner);
        loud.AppendCallback(() => called++);
        _game.Host.Step();
        SequenceHelper.ResetSequence(loud, complete: true, withCallbacks: true);
        Assert.Equal(1, called);

        // Null is accepted by both helpers: reset does nothing observable, and replace still
        // returns a sequence.
        SequenceHelper.ResetSequence(null, complete: true, withCallbacks: true);
        Assert.NotNull(SequenceHelper.ReplaceSequence(null, owner));
    }

    [Fact]
    public void Unloading_a_scene_kills_the_sequences_its_objects_forgot_with_a_warning()
    {
        var owner = SpinnerIn(TumblersGame.MainScene);
        var forgotten = SequenceHelper.CreateSequence(owner).AppendInterval(30f);
        // Created without an owner and under an id outside Main, this one must survive the unload.
        var other = _game.Engine.Tweens.Sequence().SetId("Elsewhere spin").AppendInterval(30f);
        _game.Host.Step();
        using var capture = Log.Capture();

        var unload = _game.Engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);
        _game.Host.RunUntil(() => unload.IsDone, maxFrames: 5);

        Assert.False(forgotten.IsActive);
        Assert.True(other.IsActive);
        Assert.True(capture.Contains(LogLevel.Warning, "Sequence scene Main Fan (Spinner) don't killing!!! It's murdered!!!"));
    }
}
