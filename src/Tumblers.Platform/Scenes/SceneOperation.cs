using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// A scene load or unload that the <see cref="SceneManager"/> advances on its Update. A load's
/// <see cref="Progress"/> waits at 0.9 while <see cref="AllowSceneActivation"/> is false.
/// </summary>
public sealed class SceneOperation : IAsyncOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(Scene? scene, bool isLoad, LoadSceneMode mode)
    {
        Scene = scene;
        IsLoad = isLoad;
        Mode = mode;
    }

    /// <summary>The scene being loaded or unloaded; null for a load of a name that is not registered.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>0 when queued, 0.9 once a load has built its scene, 1 when done.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the operation has finished, whether or not it succeeded.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the operation could not do its work (the reason is in the log).</summary>
    public bool Failed { get; private set; }

    /// <summary>While false, a built scene waits at 0.9 without activating. True unless set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>
    /// Raised once when the operation is done, on the manager's Update; a handler added after that is
    /// called at once.
    /// </summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal bool IsLoad { get; }

    internal LoadSceneMode Mode { get; }

    internal bool IsBuilt { get; set; }

    internal static SceneOperation FailedAtOnce(Scene? scene, bool isLoad)
    {
        var operation = new SceneOperation(scene, isLoad, LoadSceneMode.Additive);
        operation.Finish(failed: true);
        return operation;
    }

    internal void ReportBuilt() => Progress = 0.9f;

    internal void Finish(bool failed)
    {
        Failed = failed;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"A Completed handler of a scene operation threw: {ex.Message}");
        }
    }
}
