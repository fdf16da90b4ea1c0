using Tumblers.Platform.Core;

namespace Tumblers.Platform.Assets;

/// <summary>
/// An asset being loaded in the background: a file is read off the main thread, a template is there at
/// once. Frame tasks can wait for it; <see cref="Asset"/> is read on the main thread once <see cref="IsDone"/>.
/// The read has until the request is first asked about (a waiting frame task asks on the next frame) and is
/// waited for then if the disk is slow, so the load ends on the same frame however busy the machine is.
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

    public bool IsDone
    {
        get
        {
            // The read catches its own failures, so waiting for it never throws.
            _read?.Wait();
            return true;
        }
    }

    public float Progress => 1f;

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
