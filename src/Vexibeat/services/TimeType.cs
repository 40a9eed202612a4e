namespace Vexibeat.Services;

/// <summary>The unit of a configured reminder's offset.</summary>
public enum TimeType
{
    Second = 0,
    Min = 1,
    Hour = 2,
    Day = 3,
}
