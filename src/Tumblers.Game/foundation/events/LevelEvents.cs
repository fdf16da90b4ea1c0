using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Event
{
    /// <summary>A level scene has finished loading.</summary>
    public sealed class LevelLoad : IEventSignal
    {
    }

    /// <summary>The level's info window has closed; the level shows its start message and starts.</summary>
    public sealed class LevelReady : IEventSignal
    {
    }

    /// <summary>The countdown has ended: characters and hazards are released.</summary>
    public sealed class StartLevel : IEventSignal
    {
    }

    /// <summary>The level has ended; <see cref="IsWin"/> says whether the player qualified.</summary>
    public sealed class FinishLevel : IEventSignal
    {
        public bool IsWin;

        public FinishLevel()
        {
        }

        public FinishLevel(bool isWin) => IsWin = isWin;
    }

    /// <summary>The finish delay after <see cref="FinishLevel"/> has passed.</summary>
    public sealed class CompleteLevelEvent : IEventSignal
    {
        public bool IsWin;

        public CompleteLevelEvent()
        {
        }

        public CompleteLevelEvent(bool isWin) => IsWin = isWin;
    }

    /// <summary>The player was granted a restart of the current level.</summary>
    public sealed class RestartLevelEvent : IEventSignal
    {
    }

    public sealed class SkipLevelEvent : IEventSignal
    {
    }

    /// <summary>A series session has started.</summary>
    public sealed class SessionLevelStartEvent : IEventSignal
    {
    }

    /// <summary>A session of one level chosen on the map has started.</summary>
    public sealed class SessionOneLevelStartEvent : IEventSignal
    {
    }

    public sealed class SessionWinEvent : IEventSignal
    {
    }

    /// <summary>The session has ended, won or lost.</summary>
    public sealed class SessionCompleteEvent : IEventSignal
    {
        public bool IsWin;

        public SessionCompleteEvent()
        {
        }

        public SessionCompleteEvent(bool isWin) => IsWin = isWin;
    }

    /// <summary>The doubling advert has paid <see cref="SoftAdditional"/> more soft money.</summary>
    public sealed class DoublingRewardEvent : IEventSignal
    {
        public int SoftAdditional;

        public DoublingRewardEvent()
        {
        }

        public DoublingRewardEvent(int softAdditional) => SoftAdditional = softAdditional;
    }

    /// <summary>A race course is set up: the player and the two ends of the course, for the progress bar.</summary>
    public sealed class PlayerCheckpointEvent : IEventSignal
    {
        public Transform? Player;
        public Transform? StartPoint;
        public Transform? EndPoint;

        public PlayerCheckpointEvent()
        {
        }

        public PlayerCheckpointEvent(Transform player, Transform startPoint, Transform endPoint)
        {
            Player = player;
            StartPoint = startPoint;
            EndPoint = endPoint;
        }
    }
}

namespace Tumblers.Character
{
    /// <summary>Stuns the characters within <see cref="Radius"/> metres of <see cref="Position"/>.</summary>
    public sealed class StunCharacters
    {
        public Vector3 Position;
        public float Radius;

        public StunCharacters()
        {
        }

        public StunCharacters(Vector3 position, float radius)
        {
            Position = position;
            Radius = radius;
        }
    }
}
