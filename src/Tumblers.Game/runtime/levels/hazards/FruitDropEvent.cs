/// <summary>A cannon's fruit fell into a drop volume; the cannon that fired it takes it back.</summary>
public sealed class FruitDropEvent
{
    public CannonFruit? Fruit;

    public FruitDropEvent()
    {
    }

    public FruitDropEvent(CannonFruit fruit) => Fruit = fruit;
}
