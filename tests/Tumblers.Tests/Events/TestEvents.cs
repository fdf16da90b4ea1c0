namespace Tumblers.Tests.Events;

public sealed class Ping
{
    public int Value;
}

public sealed class Pong
{
}

public class BaseEvent
{
}

public sealed class DerivedEvent : BaseEvent
{
}

/// <summary>A subscriber that writes its name to a shared trace when it receives an event.</summary>
public sealed class Listener(string name, List<string> trace)
{
    public void Handle() => trace.Add(name);

    public void HandlePing(Ping ping) => trace.Add(name + ":" + ping.Value);
}
