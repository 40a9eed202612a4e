namespace Vexibeat.Services;

/// <summary>One configured reminder: <see cref="time"/> units of <see cref="type"/> after the game started; texts are string-table keys.</summary>
public sealed class LocalPushData
{
    public double time;
    public TimeType type;
    public string text = string.Empty;
    public string title = string.Empty;

    public TimeSpan Offset => type switch
    {
        TimeType.Second => TimeSpan.FromSeconds(time),
        TimeType.Min => TimeSpan.FromMinutes(time),
        TimeType.Hour => TimeSpan.FromHours(time),
        TimeType.Day => TimeSpan.FromDays(time),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown reminder time unit"),
    };
}
