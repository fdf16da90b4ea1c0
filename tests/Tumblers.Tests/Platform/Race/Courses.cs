using Tumblers.Content;
using Tumblers.Level;

namespace Tumblers.Tests.Platform.Race;

/// <summary>The scene of every race course in the catalogue, for tests run on each course; a new course joins them by itself.</summary>
public static class Courses
{
    public static TheoryData<string> All { get; } =
        [.. LevelCatalogue.Create().CommonLevelInfos.Where(level => level.TypeLevel is TypeLevel.Race or TypeLevel.RaceFruct).Select(level => level.ScenePath)];
}
