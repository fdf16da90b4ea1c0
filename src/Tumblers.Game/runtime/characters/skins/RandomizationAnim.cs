/*
 * Runs one endless task that draws a clip, fires it on the animators and waits before the next
 * draw. Awake can start it, and disabling or destroying the component stops it. After that, only a
 * StartAnim call sets it going again.
 */
using System.Collections;
using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>A display character's idles: every 4, 5 or 6 seconds a clip drawn from <see cref="Clips"/> plays on every running animator.</summary>
public sealed class RandomizationAnim : Component
{
    public List<CharacterAnimator> Animators = [];

    public List<string> Clips = [];

    public bool StartInStar = true;

    [Inject] private FrameTaskRunner _tasks = null!;

    private FrameTask? _loop;
    private string? _playing;

    /// <summary>The clip fired last.</summary>
    public string? Playing => _playing;

    public bool IsRunning => _loop is { IsRunning: true };

    protected override void Awake()
    {
        if (StartInStar)
        {
            StartAnim();
        }
    }

    protected override void OnDisable() => StopAnim();

    protected override void OnDestroy() => StopAnim();

    public void StartAnim()
    {
        // Stopping first keeps a second call from leaving two loops running.
        StopAnim();
        _loop = _tasks.Start(Loop(), owner: this);
    }

    public void StopAnim()
    {
        _loop?.Stop();
        _loop = null;
    }

    private IEnumerator Loop()
    {
        if (Clips.Count == 0)
        {
            yield break;
        }

        while (true)
        {
            var clip = RandUtils.GetRandomLook(Clips)!;
            foreach (var animator in Animators)
            {
                if (animator.IsActiveAndEnabled)
                {
                    AnimatorTriggers.Fire(animator, this, clip, _playing);
                }
            }

            // Updated after the whole pass, so each animator is told to drop the same earlier
            // clip. It outlives StopAnim, which lets a restarted loop remove the clip left
            // playing.
            _playing = clip;
            yield return Wait.Seconds(RandUtils.LookRange(4, 7));
        }
    }
}
