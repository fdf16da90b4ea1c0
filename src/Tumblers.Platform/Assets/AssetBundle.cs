using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Assets;

/// <summary>
/// A loaded asset bundle: a folder whose files are its assets, plus the object templates registered under
/// its name with <see cref="AssetBundles.RegisterTemplate"/>. An asset is asked for by its file name (with or
/// without the extension, letter case ignored, subfolders with "/"), a template by its registered name; a
/// template wins over a file of the same name. Loading an asset twice gives the same object. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private readonly AssetBundles _owner;
    private readonly Dictionary<string, FileAsset> _files = new(StringComparer.OrdinalIgnoreCase);

    internal AssetBundle(AssetBundles owner, string name, string directory)
    {
        _owner = owner;
        Name = name;
        Directory = directory;
    }

    /// <summary>The bundle's name: its folder's name.</summary>
    public string Name { get; }

    /// <summary>The bundle's folder, as a full path.</summary>
    public string Directory { get; }

    /// <summary>True until <see cref="Unload"/>; an unloaded bundle loads nothing more.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Whether the bundle holds an asset of that name.</summary>
    public bool Contains(string assetName) =>
        IsLoaded && (_owner.FindTemplate(Name, assetName) is not null || FindFile(assetName) is not null);

    /// <summary>
    /// The asset: a <see cref="GameObject"/> template (copy it to use it) or a <see cref="FileAsset"/>. Null,
    /// with an error logged, when the bundle is unloaded or has no such asset.
    /// </summary>
    public object? LoadAsset(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (!CheckLoaded(assetName))
        {
            return null;
        }

        if (_owner.FindTemplate(Name, assetName) is { } template)
        {
            return template;
        }

        if (_files.TryGetValue(assetName, out var cached))
        {
            return cached;
        }

        var path = FindFile(assetName);
        if (path is null)
        {
            return Missing(assetName);
        }

        try
        {
            return Remember(assetName, path, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{assetName}' of bundle '{Name}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The asset as a <typeparamref name="T"/>: <see cref="AssetBundleManifest"/> reads a file asset as a
    /// manifest; any other type must be the asset's own. Null, with an error logged, when it is not.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class => As<T>(assetName, LoadAsset(assetName));

    /// <summary>Starts loading the asset; see <see cref="LoadAsset(string)"/> for what it gives.</summary>
    public AssetLoadRequest LoadAssetAsync(string assetName) => LoadAssetAsync(assetName, asset => asset);

    /// <summary>Starts loading the asset as a <typeparamref name="T"/>; see <see cref="LoadAsset{T}(string)"/>.</summary>
    public AssetLoadRequest LoadAssetAsync<T>(string assetName) where T : class =>
        LoadAssetAsync(assetName, asset => As<T>(assetName, asset));

    /// <summary>
    /// Unloads the bundle: it loads nothing more and its name can be loaded again. Assets already loaded from
    /// it stay usable; they are plain objects the game holds.
    /// </summary>
    public void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        _files.Clear();
        _owner.Forget(this);
    }

    public override string ToString() => Name;

    private AssetLoadRequest LoadAssetAsync(string assetName, Func<object?, object?> convert)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (!IsLoaded || _owner.FindTemplate(Name, assetName) is not null || _files.ContainsKey(assetName))
        {
            var asset = LoadAsset(assetName);
            return new AssetLoadRequest(null, _ => convert(asset));
        }

        var path = FindFile(assetName);
        if (path is null)
        {
            Missing(assetName);
            return new AssetLoadRequest(null, _ => null);
        }

        string? readError = null;
        byte[]? Read()
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                readError = ex.Message;
                return null;
            }
        }

        var read = _owner.ReadsInBackground ? Task.Run(Read) : Task.FromResult(Read());
        return new AssetLoadRequest(read, bytes =>
        {
            if (bytes is null)
            {
                Log.Error($"Asset '{assetName}' of bundle '{Name}' could not be read: {readError}");
                return null;
            }

            return convert(_files.TryGetValue(assetName, out var cached) ? cached : Remember(assetName, path, bytes));
        });
    }

    private FileAsset Remember(string assetName, string path, byte[] bytes)
    {
        var asset = new FileAsset(System.IO.Path.GetFileNameWithoutExtension(path), path, bytes);
        if (IsLoaded)
        {
            _files[assetName] = asset;
        }

        return asset;
    }

    private T? As<T>(string assetName, object? asset) where T : class
    {
        switch (asset)
        {
            case null:
                return null;
            case T typed:
                return typed;
            case FileAsset file when typeof(T) == typeof(AssetBundleManifest):
                var manifest = AssetBundleManifest.Parse(file.Text, out var error);
                if (manifest is null)
                {
                    Log.Error($"Asset '{assetName}' of bundle '{Name}' is not a bundle manifest: {error}");
                }

                return manifest as T;
            default:
                Log.Error($"Asset '{assetName}' of bundle '{Name}' is not a {typeof(T).Name}");
                return null;
        }
    }

    private bool CheckLoaded(string assetName)
    {
        if (IsLoaded)
        {
            return true;
        }

        Log.Error($"Asset '{assetName}' cannot be loaded: bundle '{Name}' is unloaded");
        return false;
    }

    private object? Missing(string assetName)
    {
        Log.Error($"Bundle '{Name}' has no asset '{assetName}'");
        return null;
    }

    /// <summary>The file an asset name means, or null; names that lead out of the bundle's folder mean nothing.</summary>
    private string? FindFile(string assetName)
    {
        if (assetName.Length == 0 || System.IO.Path.IsPathRooted(assetName))
        {
            return null;
        }

        var root = Directory.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Directory : Directory + System.IO.Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Directory, assetName));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }

        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        var folder = System.IO.Path.GetDirectoryName(full)!;
        if (!System.IO.Directory.Exists(folder))
        {
            return null;
        }

        var wanted = System.IO.Path.GetFileName(full);
        string? found = null;
        foreach (var file in System.IO.Directory.EnumerateFiles(folder))
        {
            var name = System.IO.Path.GetFileName(file);
            var matches = string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase) ||
                          string.Equals(System.IO.Path.GetFileNameWithoutExtension(name), wanted, StringComparison.OrdinalIgnoreCase);
            if (matches && (found is null || string.CompareOrdinal(file, found) < 0))
            {
                found = file;
            }
        }

        return found;
    }
}
