namespace Tumblers.TimeUtils;

/// <summary>
/// A source of the current date-time, tried in turn by <see cref="TimeManager"/>. A try ends, now or in a
/// later frame, by invoking exactly one of <see cref="OnSuccessTimeUpdate"/> and <see cref="OnFailTimeUpdate"/>
/// on the main thread.
/// </summary>
public abstract class BaseGetDateTime
{
    /// <summary>The earliest year a source may answer with; anything before is a broken clock or service.</summary>
    public const int EarliestYear = 2000;

    /// <summary>
    /// The latest year a source may answer with. Far enough ahead for any real clock, and far enough from the
    /// end of the calendar that the trusted clock can run on from it without overflowing.
    /// </summary>
    public const int LatestYear = 2200;

    /// <summary>Invoked when a try found the time; it is then in <see cref="DateTime"/>.</summary>
    public Action? OnSuccessTimeUpdate { get; set; }

    /// <summary>Invoked when a try found no time.</summary>
    public Action? OnFailTimeUpdate { get; set; }

    /// <summary>The date-time (UTC) the last successful try found.</summary>
    public DateTime DateTime { get; protected set; }

    /// <summary>True for a source whose time can be trusted to anchor the others.</summary>
    public virtual bool IsReliable => false;

    /// <summary>Starts a try; see the class remarks for how it ends.</summary>
    public abstract void TryUpdateDateTime();

    /// <summary>Abandons a try still in progress: neither action is invoked for it.</summary>
    public virtual void CancelUpdate()
    {
    }

    /// <summary>The text to keep for a later run, given the trusted time now; empty for nothing to keep.</summary>
    public virtual string GetDataForSave(DateTime dateTime) => string.Empty;

    /// <summary>Restores what <see cref="GetDataForSave"/> kept in an earlier run.</summary>
    public virtual void SetDataForSave(string rawData)
    {
    }

    /// <summary>True for a time (UTC) within the years <see cref="EarliestYear"/> to <see cref="LatestYear"/>.</summary>
    public static bool IsWithinTrustedYears(DateTime dateTime) => dateTime.Year is >= EarliestYear and <= LatestYear;

    protected void Succeed(DateTime dateTime)
    {
        DateTime = dateTime;
        OnSuccessTimeUpdate?.Invoke();
    }

    protected void Fail() => OnFailTimeUpdate?.Invoke();
}
