using GameWorld.Characters;
using Tumblers.Character;

namespace Tumblers.Content;

/// <summary>The animation roles every character has, its clips, and the movement tuning that requests them.</summary>
public static class CharacterAnimations
{
    public static readonly CharacterAnimationType Idle = new("Idle");
    public static readonly CharacterAnimationType Walk = new("Walk");
    public static readonly CharacterAnimationType Run = new("Run");
    public static readonly CharacterAnimationType JumpStart = new("JumpStart");
    public static readonly CharacterAnimationType JumpLoop = new("JumpLoop");
    public static readonly CharacterAnimationType JumpEnd = new("JumpEnd");
    public static readonly CharacterAnimationType Dive = new("Dive");
    public static readonly CharacterAnimationType Hit = new("Hit");
    public static readonly CharacterAnimationType Fallen = new("Fallen");
    public static readonly CharacterAnimationType GetUp = new("GetUp");
    public static readonly CharacterAnimationType Win = new("Win");
    public static readonly CharacterAnimationType Lose = new("Lose");

    // The poses a character may hold on the start line before the countdown ends.
    public static readonly CharacterAnimationType Wave = new("Wave");
    public static readonly CharacterAnimationType Stretch = new("Stretch");
    public static readonly CharacterAnimationType Hop = new("Hop");

    /// <summary>
    /// A character's clips, one per authored clip in <see cref="FigureClips.All"/>, each with its place in the
    /// packed animation atlas; the first (idle) is the base animation.
    /// </summary>
    public static List<CharacterAnimation> Clips()
    {
        var slices = CharacterAtlas.Slices;
        var clips = new List<CharacterAnimation>(slices.Length);
        for (var i = 0; i < slices.Length; i++)
        {
            var clip = FigureClips.All[i];
            clips.Add(new CharacterAnimation(clip.Type, clip.Name, slices[i]));
        }

        return clips;
    }

    /// <summary>
    /// The tuning every character moves with. A jump of 6.5 m/s clears about 2 m under standard gravity and
    /// lands at the same speed, so the hit reaction starts above that: landing is not a blow.
    /// </summary>
    public static CharacterMovement.Settings Movement() => new()
    {
        maxSpeed = 6f,
        dashSpeed = 7.5f,
        jumpVelocity = new System.Numerics.Vector3(0f, 6.5f, 0f),
        hitParticleSpawnTreshold = 7f,
        idleStartAnimations = [Wave, Stretch, Hop],
        idleAnimation = Idle,
        walkAnimation = Walk,
        runAnimation = Run,
        jumpStartAnimation = JumpStart,
        jumpLoopAnimation = JumpLoop,
        jumpEndAnimation = JumpEnd,
        deshAnimation = Dive,
        hitAnimation = Hit,
        fallenAnimation = Fallen,
        winAnimation = Win,
    };
}
