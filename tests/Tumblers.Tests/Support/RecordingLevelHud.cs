using Tumblers.Level;

namespace Tumblers.Tests.Support;

/// <summary>A level HUD that only counts what a level controller asks of it: finish messages and celebrations.</summary>
public sealed class RecordingLevelHud : ILevelHud
{
    public List<string> FinishMessages { get; } = [];

    public int Celebrations { get; private set; }

    public void ShowStartMsg(Action callback) => callback();

    public void SettingLocation(string nameLocation)
    {
    }

    public void UpdateСondition(string str)
    {
    }

    public void FinishMsg(string msg) => FinishMessages.Add(msg);

    public void Celebrate() => Celebrations++;

    public void ShowResurrection(Action fihishCallback) => fihishCallback();
}
