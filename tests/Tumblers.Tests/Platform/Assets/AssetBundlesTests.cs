/*
 * Checks loading assets from folders that act as bundles: lookup by name, unloading, registered
 * templates, the dependency manifest and background reads. xUnit creates the class anew for each
 * test case, so each starts with its own folder and an AssetBundles with nothing loaded. Failed
 * lookups are expected to return null and log an error, not throw, so those tests capture the log
 * before making the call. The background tests pin down what a request promises about IsDone and
 * Asset.
 */
using Tumblers.Platform.Assets;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Assets;

public sealed class AssetBundlesTests : IDisposable
{
    private readonly BundleFolder _folder = new();
    private readonly AssetBundles _bundles;

    public AssetBundlesTests() => _bundles = new AssetBundles(_folder.Root);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("logo")]
    [InlineData("logo.txt")]
    [InlineData("LOGO")]
    public void A_file_asset_is_found_by_name_with_or_without_its_extension(string name)
    {
        // Case and extension do not matter, and asking again returns the same object instead of a
        // second read. An asset in a subfolder is named by its path with a slash.
        var ui = _bundles.LoadFromFile("ui")!;
        var asset = ui.LoadAsset<FileAsset>(name)!;

        Assert.Equal("logo", asset.Name);
        Assert.Equal("Tumblers", asset.Text);
        Assert.Same(asset, ui.LoadAsset(name));
        Assert.Equal("privacy", ui.LoadAsset<FileAsset>("panels/privacy")!.Text);
    }

    /// <summary>
    /// A name that does not exist, a path that climbs out to a file of another bundle, and a folder
    /// inside the bundle. Contains must agree with LoadAsset on all three.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("../levels/course")]
    [InlineData("panels")]
    public void A_name_that_is_no_file_of_the_bundle_gives_null_and_an_error(string name)
    {
        using var capture = Log.Capture();
        var ui = _bundles.LoadFromFile("ui")!;

        Assert.Null(ui.LoadAsset(name));
        Assert.False(ui.Contains(name));
        Assert.True(capture.Contains(LogLevel.Error, $"Bundle 'ui' has no asset '{name}'"));
    }

    [Fact]
    public void A_missing_folder_or_a_bundle_loaded_twice_gives_null_and_an_error()
    {
        using var capture = Log.Capture();

        Assert.Null(_bundles.LoadFromFile("nowhere"));
        Assert.NotNull(_bundles.LoadFromFile("ui"));
        // The full path with a trailing slash comes down to the same bundle as the plain name, so
        // it is refused as a second load and the count stays at one.
        Assert.Null(_bundles.LoadFromFile(Path.Combine(_folder.Root, "ui") + "/"));

        Assert.True(capture.Contains(LogLevel.Error, "Asset bundle 'nowhere' does not exist"));
        Assert.True(capture.Contains(LogLevel.Error, "Asset bundle 'ui' is already loaded"));
        Assert.Equal(1, _bundles.LoadedCount);
    }

    [Fact]
    public void An_unloaded_bundle_loads_nothing_more_keeps_what_it_gave_and_can_be_loaded_again()
    {
        using var capture = Log.Capture();
        var ui = _bundles.LoadFromFile("ui")!;
        var logo = ui.LoadAsset<FileAsset>("logo")!;

        ui.Unload();

        Assert.False(ui.IsLoaded);
        Assert.Null(ui.LoadAsset("logo"));
        Assert.True(capture.Contains(LogLevel.Error, "Asset 'logo' cannot be loaded: bundle 'ui' is unloaded"));
        // An asset handed out earlier keeps its text after the unload; only new loads through the
        // old bundle fail. Unloading also frees the name, so the folder can be loaded again.
        Assert.Equal("Tumblers", logo.Text);
        Assert.Equal(0, _bundles.LoadedCount);
        Assert.NotNull(_bundles.LoadFromFile("ui"));
    }

    [Fact]
    public void A_registered_template_is_an_asset_of_its_bundle_and_wins_over_a_file()
    {
        var template = GameObject.CreateTemplate("Logo");
        // Registered before the bundle is loaded and under different casing, to show that both
        // bundle and asset names ignore case. The bundle also has a logo file, which the template
        // hides.
        _bundles.RegisterTemplate("UI", "logo", template);
        var ui = _bundles.LoadFromFile("ui")!;

        Assert.Same(template, ui.LoadAsset("logo"));
        Assert.Same(template, ui.LoadAsset<GameObject>("Logo"));
        // The course exists only as a file, so asking for it as a GameObject gives null.
        Assert.Null(_bundles.LoadFromFile("levels")!.LoadAsset<GameObject>("course"));
    }

    [Fact]
    public void The_manifest_is_read_from_a_file_asset_and_lists_needs_before_their_users()
    {
        var manifest = _bundles.LoadFromFile("Android")!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(["levels", "materials", "shaders", "sounds", "ui"], manifest.GetAllAssetBundles());
        Assert.Equal(["materials", "sounds"], manifest.GetDirectDependencies("levels"));
        // Shaders is no direct need of levels, so it comes in through another bundle, and it
        // stands before materials. Loading in this order has each need ready before its user. A
        // bundle without needs and an unknown name both give an empty list.
        Assert.Equal(["shaders", "materials", "sounds"], manifest.GetAllDependencies("levels"));
        Assert.Empty(manifest.GetAllDependencies("ui"));
        Assert.Empty(manifest.GetDirectDependencies("unknown"));
    }

    [Fact]
    public void Bundles_that_need_each_other_are_each_listed_once()
    {
        // A cycle: a needs b, b needs c and a, c needs b. Starting from a, c is listed before b,
        // and the way back to a or b adds nothing, so the walk ends and a is not listed as its own
        // need.
        var manifest = AssetBundleManifest.Parse("""{"bundles":{"a":["b"],"b":["c","a"],"c":["b"]}}""", out _)!;

        Assert.Equal(["c", "b"], manifest.GetAllDependencies("a"));
    }

    [Theory]
    [InlineData("not json", null)]
    [InlineData("{}", "it has no \"bundles\" object")]
    [InlineData("""{"bundles":{"a":"b"}}""", "the dependencies of 'a' are not a list")]
    [InlineData("""{"bundles":{"a":[1]}}""", "a dependency of 'a' is not a bundle name")]
    public void A_text_that_is_no_manifest_is_refused_with_its_reason(string json, string? reason)
    {
        Assert.Null(AssetBundleManifest.Parse(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // For text that is not JSON no exact wording is fixed, so a null reason asks only for some
        // message.
        if (reason is not null)
        {
            Assert.Equal(reason, error);
        }
    }

    [Fact]
    public void A_manifest_asset_that_does_not_parse_gives_null_and_an_error()
    {
        using var capture = Log.Capture();
        var levels = _bundles.LoadFromFile("levels")!;

        Assert.Null(levels.LoadAsset<AssetBundleManifest>("course"));
        // Only the start is compared, because the parser's own reason follows it.
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("Asset 'course' of bundle 'levels' is not a bundle manifest: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_asset_loaded_in_the_background_is_the_one_a_direct_load_gives()
    {
        var levels = _bundles.LoadFromFile("levels")!;
        var request = levels.LoadAssetAsync<FileAsset>("course");
        // Polls for at most ten seconds, so a load that never finishes fails the test instead of
        // hanging it.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));

        var course = Assert.IsType<FileAsset>(request.Asset);
        Assert.Equal("rolling hills", course.Text);
        Assert.Same(course, levels.LoadAsset("course"));
        // A missing asset still gives a request, one whose Asset is null.
        Assert.Null(levels.LoadAssetAsync("nope").Asset);
    }

    [Fact]
    public async Task A_background_load_is_done_when_first_asked_however_slow_the_disk()
    {
        // The test needs mkfifo from libc, so on other systems it returns at once and passes.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A pipe stands for a slow disk: its read ends only once something is written into it.
        var levels = _bundles.LoadFromFile("levels")!;
        var path = Path.Combine(levels.Directory, "slow.txt");
        // The mode is octal 666, read and write for everyone before the umask applies; mkfifo
        // returns 0 on success.
        Assert.Equal(0, MakeFifo(path, 0b110_110_110));
        var request = levels.LoadAssetAsync<FileAsset>("slow");
        // The request is made first and the writer waits 200 ms, so IsDone below is asked while
        // the read has nothing to return yet. For it to be true, asking must wait for the read to
        // end.
        var writer = Task.Run(() =>
        {
            Thread.Sleep(200);
            File.WriteAllText(path, "late");
        });

        Assert.True(request.IsDone);
        Assert.Equal("late", Assert.IsType<FileAsset>(request.Asset).Text);
        // Awaited so that a failed write surfaces here and the task does not outlive the test.
        await writer;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [Fact]
    public void An_asset_read_in_the_foreground_is_loaded_as_soon_as_it_is_asked_for()
    {
        // Set before the request is made; the request then comes back finished, with no polling
        // needed.
        _bundles.ReadsInBackground = false;
        var levels = _bundles.LoadFromFile("levels")!;

        var request = levels.LoadAssetAsync<FileAsset>("course");

        Assert.True(request.IsDone);
        Assert.Equal("rolling hills", Assert.IsType<FileAsset>(request.Asset).Text);
    }
}
