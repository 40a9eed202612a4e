namespace Vexibeat.Services.Notifications;

/// <summary>
/// Where a reminder that comes due is shown. Calls may be made from any thread and never throw for a missing
/// or broken service: they answer <c>null</c> / false and the caller goes on.
/// </summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notice; the service's id for it, or null when nothing could be shown.</summary>
    Task<uint?> ShowAsync(string title, string body, CancellationToken cancel = default);

    /// <summary>Takes a shown notice off the screen; false when the service could not be asked.</summary>
    Task<bool> CloseAsync(uint id);

    /// <summary>The player clicked the notice with this id; raised on a background thread.</summary>
    event Action<uint>? Activated;
}
