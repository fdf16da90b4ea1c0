namespace Tumblers.Event;

/// <summary>Delivery groups of the event bus, delivered in ascending order.</summary>
public enum SubscribeTypeEnum
{
    Pre = -1,
    Normal = 0,
    Post = 1,
}
