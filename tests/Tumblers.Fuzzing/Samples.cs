using System.Text.Json;

namespace Tumblers.Fuzzing;

/// <summary>The valid inputs the targets start from: the filled save of the suite's fixtures and small texts of each format.</summary>
public static class Samples
{
    private static readonly Lazy<string> MainContainerText = new(() => Text("FilledSaveDatas.json"));
    private static readonly Lazy<string> LocalContainerText = new(() => Text("FilledLocalSaveDatas.json"));
    private static readonly Lazy<string> TermsText = new(() => Text("terms.csv"));

    /// <summary>The "SaveDatas" entry of a save with every record filled.</summary>
    public static string MainContainer => MainContainerText.Value;

    /// <summary>The "LocalSaveDatas" entry of the same save.</summary>
    public static string LocalContainer => LocalContainerText.Value;

    /// <summary>The bundled term table.</summary>
    public static string Terms => TermsText.Value;

    /// <summary>The text of record <paramref name="name"/> inside the filled save.</summary>
    public static string Record(string name)
    {
        foreach (var container in new[] { MainContainer, LocalContainer })
        {
            using var document = JsonDocument.Parse(container);
            if (document.RootElement.GetProperty("SaveDatas").TryGetProperty(name, out var record))
            {
                return record.GetString()!;
            }
        }

        throw new ArgumentException($"The filled save has no record {name}", nameof(name));
    }

    public static string Text(string name)
    {
        using var stream = typeof(Samples).Assembly.GetManifestResourceStream("Samples." + name)
                           ?? throw new InvalidOperationException($"The sample {name} is not built into the fuzzing library");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
