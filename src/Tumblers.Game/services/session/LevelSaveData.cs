using Tumblers.Save;

namespace Tumblers.Level;

public sealed class LevelSaveData : BaseSaveData<LevelSaveData>
{
    /// <summary>Series position → the level ids used at that position since its last repeat.</summary>
    public Dictionary<int, List<string>> LevelUseds = new();
}
