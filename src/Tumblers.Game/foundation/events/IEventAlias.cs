namespace Tumblers.Event;

/// <summary>
/// An event class that can also be sent by name. The event installer creates one instance with the
/// parameterless constructor and registers its <see cref="Aliases"/> for the class.
/// </summary>
public interface IEventAlias
{
    string[] Aliases { get; }
}
