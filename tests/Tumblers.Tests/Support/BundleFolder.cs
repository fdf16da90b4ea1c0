/*
 * Lays out a small tree of asset bundles as real files under the temp directory, for tests that
 * load bundles from disk. The constructor writes the whole tree, `Write` adds or overwrites a
 * file, and disposing deletes everything.
 */
namespace Tumblers.Tests.Support;

/// <summary>
/// A throw-away folder of asset bundles: "Android" with the manifest, "levels" needing "materials" and
/// "sounds", both needing "shaders", and "ui" needing nothing.
/// </summary>
internal sealed class BundleFolder : IDisposable
{
    public const string Manifest = """
        {"bundles": {
          "levels": ["materials", "sounds"],
          "materials": ["shaders"],
          "sounds": ["shaders"],
          "shaders": [],
          "ui": []
        }}
        """;

    public BundleFolder()
    {
        // The GUID gives each instance a directory of its own, so tests running side by side don't
        // share files.
        Root = Path.Combine(Path.GetTempPath(), "tumblers-bundles-" + Guid.NewGuid().ToString("N"));
        Write("Android/AssetBundleManifest.json", Manifest);
        Write("levels/course.txt", "rolling hills");
        Write("materials/grass.mat", "green");
        Write("sounds/tap.wav", "tap");
        Write("shaders/toon.shader", "toon");
        Write("ui/logo.txt", "Tumblers");
        Write("ui/panels/privacy.txt", "privacy");
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still held open, is swallowed so that it doesn't
        // fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
