namespace Tumblers.Event;

/// <summary>Marks a class as a game event sent on the <see cref="EventManager"/>.</summary>
public interface IEventSignal
{
}
