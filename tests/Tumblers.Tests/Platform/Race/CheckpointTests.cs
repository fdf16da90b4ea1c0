/*
 * Checks where a fallen character is put back, depending on the checkpoints recorded for it and on
 * whether the level has finished. The constructor wires four checkpoints to one respawn point
 * each, and tests record passes by calling the controller directly. Drop then sends the fall as an
 * event, and the runner's position shows whether the controller moved it.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Level.Checkpoint;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

public class CheckpointTests
{
    /// <summary>
    /// A minimal character whose SetPosition writes straight to its transform, so a respawn can be
    /// read back as an exact position.
    /// </summary>
    private sealed class Runner : Component, ICharacter
    {
        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }

    private readonly HazardRig _rig = new();
    private readonly CheckpointController _controller;
    private readonly List<Checkpoint> _checkpoints = [];

    public CheckpointTests()
    {
        // The holder is inactive while the collection is filled, so the controller first becomes
        // active with its checkpoints in place.
        var holder = _rig.Inactive("Checkpoints");
        _controller = holder.AddComponent<CheckpointController>();
        var collection = new CheckpointController.CheckpointInfoCollection();
        for (var i = 0; i < 4; i++)
        {
            var checkpoint = _rig.Object($"Checkpoint{i}").AddComponent<Checkpoint>();
            // Respawn points lie 10 apart along Z, so the Z of a respawned runner names its
            // checkpoint: 20 means index 2.
            var spot = _rig.Object($"Respawn{i}", new Vector3(0f, 1f, i * 10f)).Transform;
            collection.CheckpointInfos.Add(new CheckpointController.CheckpointInfo { Checkpoint = checkpoint, SpamPoints = [spot] });
            _checkpoints.Add(checkpoint);
        }

        _controller.CheckpointInfoCollections.Add(collection);
        holder.SetActive(true);
        _rig.Frames(1);
    }

    /// <summary>
    /// The starting place matches no respawn point, so a runner that was not moved can be told from
    /// one that was.
    /// </summary>
    private Runner Character() => _rig.Object("Runner", new Vector3(5f, -20f, 5f)).AddComponent<Runner>();

    private void Drop(ICharacter character) => _rig.Events.Send(new CharacterDropEvent(character));

    [Fact]
    public void A_faller_that_never_passed_a_checkpoint_respawns_at_the_start()
    {
        var runner = Character();
        Drop(runner);
        Assert.Equal(new Vector3(0f, 1f, 0f), runner.Transform.Position);
    }

    [Fact]
    public void The_last_checkpoint_touched_counts_even_when_it_is_behind()
    {
        Assert.True(_checkpoints.TrueForAll(c => c.IsInit));
        var runner = Character();
        _controller.BestandenCheckpoint(runner, _checkpoints[3]);
        // Index 2 is recorded after index 3 and replaces it, so the runner returns to Z = 20 and
        // not to Z = 30.
        _controller.BestandenCheckpoint(runner, _checkpoints[2]);
        Drop(runner);
        Assert.Equal(new Vector3(0f, 1f, 20f), runner.Transform.Position);
    }

    [Fact]
    public void Falls_after_the_finish_stay_put_until_a_restart_which_keeps_the_records()
    {
        var runner = Character();
        _controller.BestandenCheckpoint(runner, _checkpoints[1]);
        _rig.Events.Send(new FinishLevel(false));
        Drop(runner);
        Assert.Equal(new Vector3(5f, -20f, 5f), runner.Transform.Position);

        _rig.Events.Send(new RestartLevelEvent());
        Drop(runner);
        // Z = 10 belongs to checkpoint 1, recorded before the finish; a restart that cleared the
        // records would have given Z = 0.
        Assert.Equal(new Vector3(0f, 1f, 10f), runner.Transform.Position);
    }

    [Fact]
    public void A_null_checkpoint_is_reported_and_changes_nothing()
    {
        // The capture is opened before the call that logs, and its disposal ends it with the test.
        using var capture = Log.Capture();
        var runner = Character();
        _controller.BestandenCheckpoint(runner, _checkpoints[2]);
        _controller.BestandenCheckpoint(runner, null);
        Assert.True(capture.Contains(LogLevel.Error, "Checkpoint is null!!!"));
        // The null must not overwrite the earlier record, so checkpoint 2 is still the runner's
        // last.
        Assert.Same(_checkpoints[2], _controller.LastCheckpointOf(runner));
    }
}
