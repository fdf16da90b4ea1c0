namespace Tumblers.TimeUtils;

/// <summary>One online time service: an address answering with a JSON object, and the members to read from it.</summary>
/// <param name="URL">The address asked with an HTTP GET.</param>
/// <param name="FieldDateTime">The member holding the date-time as ISO-8601 text (without a zone it is device local time).</param>
/// <param name="FieldError">The member holding an error text; a non-empty one makes the answer a failure.</param>
public sealed record TimeConfig(string URL, string FieldDateTime, string FieldError);
