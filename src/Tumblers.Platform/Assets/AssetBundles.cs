using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Assets;

/// <summary>
/// Loads asset bundles: folders under <see cref="RootDirectory"/> (the game's content output) whose files
/// are assets, plus object templates the game registers under a bundle's name, since its objects are built
/// by code. Which bundles need which others is kept in an <see cref="AssetBundleManifest"/>, itself a file
/// asset of one bundle; loading bundles in that order is the caller's business. A bundle is loaded at most
/// once at a time. Main thread only.
/// </summary>
public sealed class AssetBundles
{
    /// <summary>The folder asset bundles are shipped in next to the executable.</summary>
    public const string FolderName = "StreamingAssets";

    private readonly List<AssetBundle> _loaded = [];
    private readonly Dictionary<(string Bundle, string Asset), GameObject> _templates = new(TemplateKeyComparer.Instance);

    /// <param name="rootDirectory">Where the bundles' folders are; <see cref="DefaultRootDirectory"/> when null.</param>
    public AssetBundles(string? rootDirectory = null)
    {
        RootDirectory = Path.GetFullPath(rootDirectory ?? DefaultRootDirectory);
    }

    /// <summary>The <see cref="FolderName"/> folder next to the running executable.</summary>
    public static string DefaultRootDirectory => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The folder holding the bundles, as a full path.</summary>
    public string RootDirectory { get; }

    /// <summary>
    /// Whether asynchronous asset loads read their files on a worker thread (the default). False reads them on
    /// the calling thread as the load is asked for, so the load is done on a known frame whatever the disk does:
    /// recorded and replayed runs need that.
    /// </summary>
    public bool ReadsInBackground { get; set; } = true;

    /// <summary>How many bundles are loaded.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>
    /// Makes <paramref name="template"/> the asset <paramref name="assetName"/> of every bundle named
    /// <paramref name="bundleName"/>, loaded now or later (letter case ignored); a second registration replaces the first.
    /// </summary>
    public void RegisterTemplate(string bundleName, string assetName, GameObject template)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(template);
        _templates[(bundleName, assetName)] = template;
    }

    /// <summary>
    /// Loads the bundle in the folder <paramref name="path"/> (relative paths start at <see cref="RootDirectory"/>).
    /// Null, with an error logged, when there is no such folder or that bundle is already loaded.
    /// </summary>
    public AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(RootDirectory, path)));
        if (!Directory.Exists(directory))
        {
            Log.Error($"Asset bundle '{path}' does not exist");
            return null;
        }

        foreach (var loaded in _loaded)
        {
            if (string.Equals(loaded.Directory, directory, StringComparison.Ordinal))
            {
                Log.Error($"Asset bundle '{loaded.Name}' is already loaded");
                return null;
            }
        }

        var bundle = new AssetBundle(this, Path.GetFileName(directory), directory);
        _loaded.Add(bundle);
        return bundle;
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with the loaded bundles, in load order.</summary>
    public void GetAllLoadedAssetBundles(List<AssetBundle> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_loaded);
    }

    /// <summary>Unloads every loaded bundle; assets already loaded from them stay usable.</summary>
    public void UnloadAllAssetBundles()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            _loaded[i].Unload();
        }
    }

    internal GameObject? FindTemplate(string bundleName, string assetName) =>
        _templates.TryGetValue((bundleName, assetName), out var template) ? template : null;

    internal void Forget(AssetBundle bundle) => _loaded.Remove(bundle);

    private sealed class TemplateKeyComparer : IEqualityComparer<(string Bundle, string Asset)>
    {
        public static readonly TemplateKeyComparer Instance = new();

        public bool Equals((string Bundle, string Asset) x, (string Bundle, string Asset) y) =>
            StringComparer.OrdinalIgnoreCase.Equals(x.Bundle, y.Bundle) && StringComparer.OrdinalIgnoreCase.Equals(x.Asset, y.Asset);

        public int GetHashCode((string Bundle, string Asset) key) =>
            HashCode.Combine(StringComparer.OrdinalIgnoreCase.GetHashCode(key.Bundle), StringComparer.OrdinalIgnoreCase.GetHashCode(key.Asset));
    }
}
