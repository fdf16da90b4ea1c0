namespace Tumblers.Platform.Updates;

/// <summary>Called once per frame after every update and frame task, before drawing (cameras follow here).</summary>
public interface ILateUpdatable : IUpdateListener
{
    /// <summary>One frame's late update; <paramref name="deltaTime"/> is the frame's scaled time in seconds.</summary>
    void OnLateUpdate(float deltaTime);
}
