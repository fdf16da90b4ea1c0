namespace Tumblers.BattlePass;

/// <summary>
/// One prize: a level of a battle-pass season, or a skin shown in the shared reward popup by the services
/// that grant one.
/// </summary>
public sealed record class BattlePassElement
{
    public TypePrizeButtlePass Type { get; init; }

    /// <summary>The skin id of a skin prize; the sprite id of a soft-money prize.</summary>
    public string? Id { get; init; }

    /// <summary>Season exp at which this prize's level is passed; cumulative, rising along a season.</summary>
    public int NeedExp { get; init; }

    /// <summary>Whether the popup shows <see cref="Count"/>.</summary>
    public bool NeedShowCount { get; init; } = true;

    /// <summary>Soft money paid by a soft-money prize.</summary>
    public int Count { get; init; }
}
