/*
 * Checks that a running character's footsteps make a puff and a sound on alternate feet, and that
 * the puffs are reused. Both tests give the character a looping 0.6 s animation, name it as the
 * run type, let two frames pass, start it and then watch the scene frame by frame. Puffs are found
 * by looking through the scene's root objects, sounds by listening for the play event.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Characters;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Appearance;

public class StepCloudsTests
{
    private static readonly CharacterAnimationType Jog = new("Jog");

    /// <summary>
    /// On the ground three steps give three puffs, right foot first. At a height of 40 the step
    /// timer still runs, but neither puff nor sound comes out.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "R", "L", "R" })]
    [InlineData(40f, new string[0])]
    public void A_run_of_a_0_6_second_cycle_steps_every_0_3_seconds_on_alternate_feet_and_silently_in_the_air(float height, string[] puffs)
    {
        using var rig = new CharacterRig();
        var movement = rig.Character(new Vector3(0f, height, 0f));
        var animator = CharacterRig.AnimatorOf(movement);
        animator.animations.Add(new CharacterAnimation(Jog, "Jog", new CharacterAnimation.AnimationTextureSlice { duration = 0.6f, loop = true }));
        var steps = Footsteps.AddTo(movement.GameObject);
        steps.runType = Jog;
        var feet = steps.stepPoints;
        var puffsMade = new List<string>();
        var soundTimes = new List<float>();
        rig.Events.Subscribe<Game_PlaySound>(s =>
        {
            if ((string)s.Name! == "step")
            {
                soundTimes.Add(rig.Now);
            }
        });
        rig.Frames(2);
        animator.SetAnimation(this, Jog, priority: 100f);
        var start = rig.Now;

        for (var frame = 0; frame < 75; frame++)
        {
            // A puff counts when its object was not there a frame earlier, so a reused one would
            // be missed. None is reused here: the first appears after about 0.3 s and stays a
            // second, beyond the 1.25 s watched.
            var before = Puffs(rig.Scene);
            rig.Frames(1);
            foreach (var puff in Puffs(rig.Scene).Except(before))
            {
                // The foot is told by distance: nearer to step point 1 is right, otherwise left.
                puffsMade.Add(Vector3.Distance(puff.Transform.Position, feet[1]!.Position) < Vector3.Distance(puff.Transform.Position, feet[0]!.Position) ? "R" : "L");
            }
        }

        Assert.Equal(puffs, puffsMade);
        Assert.Equal(puffs.Length, soundTimes.Count);
        for (var i = 1; i < soundTimes.Count; i++)
        {
            // A step waits for the first frame at or after its due time, so a gap can exceed 0.3 s
            // by up to one frame of 1/60 s. With gaps of 19 frames, steps fall at 0.317, 0.633 and
            // 0.95 s, and a fourth would come at 1.267 s, after the run.
            Assert.InRange(soundTimes[i] - soundTimes[i - 1], 0.3f, 0.3f + (1f / 60f) + 1e-4f);
        }

        // Three steps in 1.25 s, on the ground or not: the feet took turns three times.
        Assert.True(steps.variator);
        Assert.InRange(steps.lastStepTime - start, 0.9f, 1f);
    }

    [Fact]
    public void A_running_character_shows_its_same_four_puffs_in_turn_each_for_a_second_and_then_allocates_nothing()
    {
        using var rig = new CharacterRig();
        var movement = rig.Character();
        var animator = CharacterRig.AnimatorOf(movement);
        animator.animations.Add(new CharacterAnimation(Jog, "Jog", new CharacterAnimation.AnimationTextureSlice { duration = 0.6f, loop = true }));
        var steps = Footsteps.AddTo(movement.GameObject);
        steps.runType = Jog;
        rig.Frames(2);
        animator.SetAnimation(this, Jog, priority: 100f);

        // A step every 0.3 s and a puff that stays a second: four are out at most, and those four come round again.
        var seen = new HashSet<GameObject>();
        var shownFor = new Dictionary<GameObject, int>();
        var showings = new List<int>();
        var mostAtOnce = 0;
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            rig.Frames(1);
            var shown = Puffs(rig.Scene).Where(puff => puff.ActiveSelf).ToList();
            mostAtOnce = Math.Max(mostAtOnce, shown.Count);
            seen.UnionWith(shown);
            // Goes through the puffs seen so far, not just those showing, to catch the frame in
            // which one disappears. Its frame count is then moved to showings; a puff already
            // hidden has no entry, so Remove fails and it is not recorded twice.
            foreach (var puff in seen)
            {
                if (shown.Contains(puff))
                {
                    shownFor[puff] = shownFor.GetValueOrDefault(puff) + 1;
                }
                else if (shownFor.Remove(puff, out var frames))
                {
                    showings.Add(frames);
                }
            }
        }

        Assert.Equal((4, 4), (seen.Count, mostAtOnce));
        // Only finished showings are recorded. Steps about 0.317 s apart give nine in the first
        // three seconds, and those have time to end within the four.
        Assert.True(showings.Count >= 8);
        Assert.All(showings, frames => Assert.InRange(frames, 60, 61));
        // Measured after the loop, when all four puffs exist, so creating them does not count.
        var running = Allocations.Fewest(() => rig.Frames(60));
        Assert.Equal(0L, running);
    }

    /// <summary>
    /// Returns living puffs whether active or hidden; the reuse test filters on ActiveSelf itself.
    /// </summary>
    private static List<GameObject> Puffs(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        var puffs = new List<GameObject>();
        foreach (var root in roots)
        {
            if (root.Name.StartsWith("StepPuff", StringComparison.Ordinal) && root.IsAlive)
            {
                puffs.Add(root);
            }
        }

        return puffs;
    }
}
