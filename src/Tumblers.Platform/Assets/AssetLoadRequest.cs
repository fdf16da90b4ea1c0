using Tumblers.Platform.Core;

namespace Tumblers.Platform.Assets;

/// <summary>
/// An asset being loaded in the background: a file is read off the main thread, a template is there at
/// once. Frame tasks can wait for it; <see cref="Asset"/> is read on the main thread once <see cref="IsDone"/>.
/// </summary>
public sealed class AssetLoadRequest : IAsyncOperation
{
    private readonly Task<byte[]?>? _read;
    private readonly Func<byte[]?, object?> _finish;
    private object? _asset;
    private bool _finished;

    internal AssetLoadRequest(Task<byte[]?>? read, Func<byte[]?, object?> finish)
    {
        _read = read;
        _finish = finish;
    }

    public bool IsDone => _read is null || _read.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset once done; null before, and when it could not be loaded (the log says why).</summary>
    public object? Asset
    {
        get
        {
            if (!IsDone)
            {
                return null;
            }

            if (!_finished)
            {
                _finished = true;
                _asset = _finish(_read?.Result);
            }

            return _asset;
        }
    }
}
