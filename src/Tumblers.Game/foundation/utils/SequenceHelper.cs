using System.Globalization;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Logging;

namespace Tumblers.Utils;

/// <summary>
/// Creates, replaces and resets the tween sequences of scene objects, on the tweens of the current game's
/// engine. Each sequence is tagged with its owner's scene and name, so that when a scene unloads the
/// sequences its objects forgot to reset are killed instead of animating destroyed objects.
/// </summary>
public static class SequenceHelper
{
    /// <summary>A new, empty sequence whose id is "SCENE NAME (Type)" of its owner.</summary>
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    public static Sequence CreateSequence(Component owner)
    {
        var engine = EngineScope.Require("SequenceHelper");
        var net = engine.Slots.Get<SceneUnloadNet>();
        if (net is null)
        {
            net = new SceneUnloadNet(engine.Tweens, engine.Scenes);
            engine.Slots.Set(net);
        }

        net.Install();
        return engine.Tweens.Sequence().SetId(IdOf(owner));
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

    /// <summary>One engine's safety net: kills the tagged tweens of a scene as it unloads.</summary>
    internal sealed class SceneUnloadNet(TweenRunner tweens, SceneManager scenes)
    {
        private readonly List<Tween> _playing = [];
        private bool _isSubscribe;

        public void Install()
        {
            if (!_isSubscribe)
            {
                scenes.SceneUnloaded += OnSceneUnloaded;
                _isSubscribe = true;
            }
        }

        private void OnSceneUnloaded(Scene scene)
        {
            tweens.GetPlayingTweens(_playing);
            foreach (var tween in _playing)
            {
                var id = tween.Id;
                if (!string.IsNullOrEmpty(id) && id.Contains(scene.Name, StringComparison.Ordinal))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Sequence scene {0} don't killing!!! It's murdered!!!", id));
                    tween.Kill();
                }
            }

            _playing.Clear();
        }
    }
}
