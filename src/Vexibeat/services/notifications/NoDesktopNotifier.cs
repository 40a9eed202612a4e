namespace Vexibeat.Services.Notifications;

/// <summary>A machine without a notification service: nothing is shown, nothing fails.</summary>
public sealed class NoDesktopNotifier : IDesktopNotifier
{
    public static readonly NoDesktopNotifier Instance = new();

    public Task<uint?> ShowAsync(string title, string body, CancellationToken cancel = default) => Task.FromResult<uint?>(null);

    public Task<bool> CloseAsync(uint id) => Task.FromResult(false);

    public event Action<uint>? Activated { add { } remove { } }
}
