using Tumblers.Save;

namespace Tumblers.TimeUtils;

public sealed class DateTimeSaveData : BaseSaveData<DateTimeSaveData>
{
    /// <summary>Each time source's saved text under the source's class name; null until a reliable source first succeeds.</summary>
    public Dictionary<string, string>? DateTimeDatas;
}
