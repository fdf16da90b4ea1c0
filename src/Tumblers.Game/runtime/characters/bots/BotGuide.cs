using Tumblers.Platform.Navigation;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>
/// The object of a bot's navigation agent: the agent walks ahead of its bot and drives this object's
/// transform; destroying the object takes the agent out of its crowd.
/// </summary>
public sealed class BotGuide : Component
{
    /// <summary>The agent this object stands for; null once it has left its crowd.</summary>
    public NavMeshAgent? Agent { get; internal set; }

    /// <summary>Takes the agent out of its crowd now; the object itself goes at the end of the frame.</summary>
    internal void Release()
    {
        if (Agent is not null)
        {
            Agent.Crowd.RemoveAgent(Agent);
            Agent.Transform = null;
            Agent = null;
        }
    }

    protected override void OnDestroy() => Release();
}
