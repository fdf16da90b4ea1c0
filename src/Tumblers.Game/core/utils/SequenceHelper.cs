using System.Globalization;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Logging;

namespace Tumblers.Utils;

/// <summary>
/// Creates, replaces and resets the tween sequences of scene objects. Each sequence is tagged with its
/// owner's scene and name, so that when a scene unloads the sequences its objects forgot to reset are
/// killed instead of animating destroyed objects.
/// </summary>
public static class SequenceHelper
{
    private static TweenRunner? _tweens;
    private static SceneManager? _scenes;
    private static bool _isSubscribe;
    private static readonly List<Tween> Playing = [];

    /// <summary>Points the helper at the engine it animates on; the game does this once at start.</summary>
    public static void Attach(TweenRunner tweens, SceneManager scenes)
    {
        if (_scenes is not null && _isSubscribe)
        {
            _scenes.SceneUnloaded -= OnSceneUnloaded;
        }

        _tweens = tweens;
        _scenes = scenes;
        _isSubscribe = false;
    }

    /// <summary>A new, empty sequence whose id is "SCENE NAME (Type)" of its owner.</summary>
    public static Sequence CreateSequence(Component owner)
    {
        var tweens = _tweens ?? throw new InvalidOperationException("SequenceHelper is not attached to an engine.");
        if (!_isSubscribe)
        {
            _scenes!.SceneUnloaded += OnSceneUnloaded;
            _isSubscribe = true;
        }

        return tweens.Sequence().SetId(IdOf(owner));
    }

    /// <summary>Stops <paramref name="sequence"/> for good, first jumping to its end when asked.</summary>
    public static void ResetSequence(Sequence? sequence, bool complete = false, bool withCallbacks = false)
    {
        if (sequence is null)
        {
            return;
        }

        // Kept alive through the complete, so that the kill below still finds it.
        sequence.SetAutoKill(false);
        if (complete)
        {
            sequence.Complete(withCallbacks);
        }

        sequence.Kill();
    }

    /// <summary>Resets <paramref name="sequence"/> and returns a fresh one for <paramref name="owner"/>.</summary>
    public static Sequence ReplaceSequence(Sequence? sequence, Component owner, bool complete = false, bool withCallbacks = false)
    {
        ResetSequence(sequence, complete, withCallbacks);
        return CreateSequence(owner);
    }

    internal static string IdOf(Component owner)
    {
        var scene = owner.GameObject.Scene?.Name ?? string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"{scene} {owner.GameObject.Name} ({owner.GetType().Name})");
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        _tweens!.GetPlayingTweens(Playing);
        foreach (var tween in Playing)
        {
            var id = tween.Id;
            if (!string.IsNullOrEmpty(id) && id.Contains(scene.Name, StringComparison.Ordinal))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Sequence scene {0} don't killing!!! It's murdered!!!", id));
                tween.Kill();
            }
        }

        Playing.Clear();
    }
}
