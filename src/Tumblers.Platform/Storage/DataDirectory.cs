namespace Tumblers.Platform.Storage;

/// <summary>
/// The directory a run keeps its files in (saves, logs, analytics). A run without one (tests, benchmarks)
/// keeps nothing on disk: <see cref="FileOf"/> gives null and writers skip the file.
/// </summary>
public sealed class DataDirectory(string? path)
{
    /// <summary>A run that writes no files.</summary>
    public static DataDirectory None { get; } = new(null);

    public string? Path { get; } = path;

    /// <summary>The full path of <paramref name="fileName"/> in the directory, or null when the run has none.</summary>
    public string? FileOf(string fileName) => Path is null ? null : System.IO.Path.Combine(Path, fileName);
}
