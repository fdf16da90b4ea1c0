using System.Text.Json;

namespace Tumblers.Platform.Assets;

/// <summary>
/// Which bundles a set of bundles holds and which other bundles each needs loaded first. Stored as a JSON
/// file asset of the main bundle: <c>{"bundles": {"levels": ["materials"], "materials": []}}</c>.
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, string[]> _dependencies;

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> dependencies)
    {
        ArgumentNullException.ThrowIfNull(dependencies);
        _dependencies = new Dictionary<string, string[]>(dependencies.Count, StringComparer.Ordinal);
        foreach (var (bundle, needs) in dependencies)
        {
            _dependencies[bundle] = needs is null ? [] : [.. needs];
        }
    }

    /// <summary>Reads a manifest; null when <paramref name="json"/> is not one (the reason in <paramref name="error"/>).</summary>
    public static AssetBundleManifest? Parse(string json, out string? error)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            {
                error = "it has no \"bundles\" object";
                return null;
            }

            var dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var bundle in bundles.EnumerateObject())
            {
                if (bundle.Value.ValueKind != JsonValueKind.Array)
                {
                    error = $"the dependencies of '{bundle.Name}' are not a list";
                    return null;
                }

                var needs = new List<string>();
                foreach (var need in bundle.Value.EnumerateArray())
                {
                    if (need.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(need.GetString()))
                    {
                        error = $"a dependency of '{bundle.Name}' is not a bundle name";
                        return null;
                    }

                    needs.Add(need.GetString()!);
                }

                dependencies[bundle.Name] = [.. needs];
            }

            error = null;
            return new AssetBundleManifest(dependencies);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Every bundle the manifest lists, in ordinal order.</summary>
    public string[] GetAllAssetBundles()
    {
        var names = _dependencies.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>The bundles <paramref name="bundle"/> names itself, in the order listed; empty for a bundle not listed.</summary>
    public string[] GetDirectDependencies(string bundle) =>
        _dependencies.TryGetValue(bundle, out var needs) ? [.. needs] : [];

    /// <summary>
    /// Everything <paramref name="bundle"/> needs, directly or through other bundles, each once and every bundle
    /// after the bundles it needs (a bundle's own name and cycles are left out).
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var visiting = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var done = new HashSet<string>(StringComparer.Ordinal);
        Visit(bundle, order, visiting, done);
        return [.. order];
    }

    private void Visit(string bundle, List<string> order, HashSet<string> visiting, HashSet<string> done)
    {
        foreach (var need in GetDirectDependencies(bundle))
        {
            if (done.Contains(need) || !visiting.Add(need))
            {
                continue;
            }

            Visit(need, order, visiting, done);
            visiting.Remove(need);
            done.Add(need);
            order.Add(need);
        }
    }
}
