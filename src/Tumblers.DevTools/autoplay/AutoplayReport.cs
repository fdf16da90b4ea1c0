using System.Text;
using System.Text.Json;
using Tumblers.Level;

namespace Tumblers.Autoplay;

/// <summary>What an autoplay run did: one entry per series session, in playing order.</summary>
public sealed class AutoplayReport
{
    /// <summary>The sessions played so far; the last one may still be running.</summary>
    public List<AutoplaySession> Sessions { get; } = [];

    /// <summary>What was collected on the menu between sessions (prizes, the VIP's coins, quests), in order.</summary>
    public List<AutoplayCollection> Collected { get; } = [];

    /// <summary>The sessions that reached their end.</summary>
    public int CompletedSessions
    {
        get
        {
            var count = 0;
            foreach (var session in Sessions)
            {
                if (session.Result != LevelManager.StatusSession.Progress)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The report as indented JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("sessions");
            foreach (var session in Sessions)
            {
                session.Write(writer);
            }

            writer.WriteEndArray();
            writer.WriteStartArray("collected");
            foreach (var collected in Collected)
            {
                writer.WriteStartObject();
                writer.WriteString("kind", collected.Kind);
                writer.WriteString("what", collected.What);
                writer.WriteNumber("softMoney", collected.SoftMoney);
                writer.WriteNumber("afterSession", collected.AfterSession);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>
/// One thing the autoplay collected on the menu: its kind ("prize", "vip", "quest"), which one, the soft
/// money it paid, and how many sessions had been played by then (the money goes between those sessions).
/// </summary>
public sealed record AutoplayCollection(string Kind, string What, int SoftMoney, int AfterSession);

/// <summary>One series session of an autoplay run.</summary>
public sealed class AutoplaySession
{
    public int Index;

    /// <summary>Win or Lose once the session ended; Progress while it runs.</summary>
    public LevelManager.StatusSession Result = LevelManager.StatusSession.Progress;

    public int SoftMoneyBefore;

    public int SoftMoneyAfter;

    /// <summary>The bonus skin being earned and its share (0 to 1) before and after the session; empty id when none.</summary>
    public string BonusSkinBefore = string.Empty;

    public float BonusProgressBefore;

    public string BonusSkinAfter = string.Empty;

    public float BonusProgressAfter;

    /// <summary>Whole skins the session opened as its bonus.</summary>
    public int BonusSkinsOpened;

    public List<AutoplayLevel> Levels { get; } = [];

    internal void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("index", Index);
        writer.WriteString("result", Result.ToString());
        writer.WriteNumber("softMoneyBefore", SoftMoneyBefore);
        writer.WriteNumber("softMoneyAfter", SoftMoneyAfter);
        writer.WriteStartObject("bonusSkin");
        writer.WriteString("before", BonusSkinBefore);
        writer.WriteNumber("progressBefore", Math.Round(BonusProgressBefore, 4));
        writer.WriteString("after", BonusSkinAfter);
        writer.WriteNumber("progressAfter", Math.Round(BonusProgressAfter, 4));
        writer.WriteNumber("opened", BonusSkinsOpened);
        writer.WriteEndObject();
        writer.WriteStartArray("levels");
        foreach (var level in Levels)
        {
            level.Write(writer);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}

/// <summary>One level of a session: what it was, how many played it, and how the player did.</summary>
public sealed class AutoplayLevel
{
    public string Id = string.Empty;

    public TypeLevel Kind;

    /// <summary>Characters on the level at its start, the player among them.</summary>
    public int Characters;

    /// <summary>How many go on.</summary>
    public int Quota;

    public bool Qualified;

    /// <summary>The player's place, 1 for first; null when eliminated.</summary>
    public int? PlayerPlace;

    /// <summary>The player left the level because a run went past the driver's time limit.</summary>
    public bool Left;

    /// <summary>Restarts taken on this level.</summary>
    public int Restarts;

    /// <summary>Game-clock seconds from the first start to the level's end, restarts included.</summary>
    public double SimulatedSeconds;

    internal void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("id", Id);
        writer.WriteString("kind", Kind.ToString());
        writer.WriteNumber("characters", Characters);
        writer.WriteNumber("quota", Quota);
        writer.WriteBoolean("qualified", Qualified);
        if (PlayerPlace is { } place)
        {
            writer.WriteNumber("playerPlace", place);
        }
        else
        {
            writer.WriteNull("playerPlace");
        }

        writer.WriteBoolean("left", Left);
        writer.WriteNumber("restarts", Restarts);
        writer.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 2));
        writer.WriteEndObject();
    }
}
