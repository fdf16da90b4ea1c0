using Tumblers.Content;

namespace Tumblers.Tests.Platform.Race;

/// <summary>The scene of every level in the catalogue, for tests run on each course; a new course joins them by itself.</summary>
public static class Courses
{
    public static TheoryData<string> All { get; } = [.. LevelCatalogue.Create().CommonLevelInfos.Select(level => level.ScenePath)];
}
