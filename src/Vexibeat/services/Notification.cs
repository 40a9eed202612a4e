namespace Vexibeat.Services;

/// <summary>A reminder as the game hears of it when it is shown or clicked.</summary>
public sealed class Notification
{
    public int id;
    public string channel = string.Empty;
    public string data = string.Empty;
}
