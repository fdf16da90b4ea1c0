using System.Collections;
using Tumblers.Platform.Assets;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

/// <summary>
/// Loads assets from the game's asset bundles by bundle and asset name. The main bundle
/// <see cref="MainAbName"/> carries the manifest of which bundles need which; a bundle is loaded after
/// everything it needs, each bundle once, and stays loaded until <see cref="Unload"/> or <see cref="ClearAb"/>.
/// Object templates come back as fresh copies in the active scene, other assets as they are. Main thread only.
/// </summary>
public sealed class AbManager : SingletonAutoMono<AbManager>
{
    private const string ManifestAssetName = "AssetBundleManifest";

    [Inject] private AssetBundles _bundles = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;

    private readonly Dictionary<string, AssetBundle> _abDic = new(StringComparer.Ordinal);
    private AssetBundle? _mainAb;
    private AssetBundleManifest? _bundleManifest;

    /// <summary>The bundle that carries the manifest.</summary>
    public string MainAbName => "Android";

    /// <summary>Whether <paramref name="abName"/> is loaded through this manager.</summary>
    public bool IsLoaded(string abName) => _abDic.ContainsKey(abName);

    private string PathUrl => _bundles.RootDirectory + "/";

    /// <summary>
    /// Loads the main bundle and its manifest when they are not loaded, then what <paramref name="abName"/>
    /// needs and finally <paramref name="abName"/>, skipping what is loaded already. A bundle that cannot be
    /// loaded is reported in the log and left out.
    /// </summary>
    public void LoadMainAB(string abName)
    {
        ArgumentNullException.ThrowIfNull(abName);
        if (_mainAb is null)
        {
            _mainAb = _bundles.LoadFromFile(PathUrl + MainAbName);
            _bundleManifest = _mainAb?.LoadAsset<AssetBundleManifest>(ManifestAssetName);
        }

        if (abName == MainAbName)
        {
            return;
        }

        // Everything needed, not only the direct needs: a bundle's own needs must be there before it is.
        if (_bundleManifest is not null)
        {
            foreach (var dependency in _bundleManifest.GetAllDependencies(abName))
            {
                LoadOnce(dependency);
            }
        }

        LoadOnce(abName);
    }

    /// <summary>The asset <paramref name="resName"/> of <paramref name="abName"/> (a template comes back as a new copy); null when it cannot be loaded.</summary>
    public object? LoadRes(string abName, string resName)
    {
        var bundle = BundleFor(abName);
        return bundle is null ? null : Instance(bundle.LoadAsset(resName));
    }

    /// <summary>The asset as a <typeparamref name="T"/>; see <see cref="LoadRes(string, string)"/>.</summary>
    public T? LoadRes<T>(string abName, string resName) where T : class
    {
        var bundle = BundleFor(abName);
        return bundle is null ? null : Instance(bundle.LoadAsset<T>(resName)) as T;
    }

    /// <summary>
    /// Loads the asset in the background and then calls <paramref name="callback"/> with it (a template as a
    /// new copy), or with null when it cannot be loaded. The bundles themselves load at once.
    /// </summary>
    public FrameTask LoadResAsync(string abName, string resName, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _tasks.Start(LoadInBackground(abName, bundle => bundle.LoadAssetAsync(resName), callback), this, "asset load");
    }

    /// <summary>Loads the asset as a <typeparamref name="T"/> in the background; see <see cref="LoadResAsync(string, string, Action{object?})"/>.</summary>
    public FrameTask LoadResAsync<T>(string abName, string resName, Action<T?> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _tasks.Start(
            LoadInBackground(abName, bundle => bundle.LoadAssetAsync<T>(resName), asset => callback(asset as T)), this, "asset load");
    }

    /// <summary>Unloads <paramref name="abName"/> when it is loaded and forgets it; assets taken from it stay.</summary>
    public void Unload(string abName)
    {
        if (_abDic.Remove(abName, out var bundle))
        {
            bundle.Unload();
        }
    }

    /// <summary>Unloads every bundle and forgets them, the main bundle and its manifest; assets taken from them stay.</summary>
    public void ClearAb()
    {
        _bundles.UnloadAllAssetBundles();
        _abDic.Clear();
        _mainAb = null;
        _bundleManifest = null;
    }

    private IEnumerator LoadInBackground(string abName, Func<AssetBundle, AssetLoadRequest> start, Action<object?> callback)
    {
        var bundle = BundleFor(abName);
        if (bundle is null)
        {
            callback(null);
            yield break;
        }

        var request = start(bundle);
        yield return request;
        callback(Instance(request.Asset));
    }

    private AssetBundle? BundleFor(string abName)
    {
        LoadMainAB(abName);
        if (abName == MainAbName)
        {
            return _mainAb;
        }

        return _abDic.GetValueOrDefault(abName);
    }

    private void LoadOnce(string abName)
    {
        if (!_abDic.ContainsKey(abName) && _bundles.LoadFromFile(PathUrl + abName) is { } bundle)
        {
            _abDic[abName] = bundle;
        }
    }

    private object? Instance(object? asset) => asset is GameObject template ? _scenes.Instantiate(template) : asset;
}
