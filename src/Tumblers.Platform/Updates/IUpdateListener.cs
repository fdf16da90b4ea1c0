namespace Tumblers.Platform.Updates;

/// <summary>
/// Something the <see cref="UpdateDispatcher"/> calls each frame. Implement one or more of
/// <see cref="IUpdatable"/>, <see cref="IFixedUpdatable"/> and <see cref="ILateUpdatable"/>.
/// </summary>
public interface IUpdateListener
{
}
