namespace Tumblers.Level;

/// <summary>One payment: <see cref="Count"/> of <see cref="Type"/>.</summary>
public sealed class Reward
{
    public TypeReward Type;

    public int Count;

    public Reward()
    {
    }

    public Reward(TypeReward type, int count)
    {
        Type = type;
        Count = count;
    }
}

/// <summary>The payments of one passed level or one quest, in paying order.</summary>
public sealed class SeveralRewards
{
    public List<Reward> Rewards = [];
}
