using System.Reflection;
using Tumblers.Event;

namespace Tumblers;

/// <summary>Registers the text aliases that event classes declare, so an event can be sent by name.</summary>
public static class GameEventsInstaller
{
    /// <summary>Registers the aliases of every concrete <see cref="IEventAlias"/> class of <paramref name="assembly"/> (the game's by default).</summary>
    public static int Install(EventManager eventManager, Assembly? assembly = null)
    {
        var registered = 0;
        foreach (var type in (assembly ?? typeof(GameEventsInstaller).Assembly).GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IEventAlias).IsAssignableFrom(type) ||
                type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            var aliases = ((IEventAlias)Activator.CreateInstance(type)!).Aliases;
            eventManager.RegisterAlias(type, aliases);
            registered++;
        }

        return registered;
    }
}
