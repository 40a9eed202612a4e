/*
 * Records reminder calls as words in one list, so tests can check their order.
 */
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class RecordingScheduler : ILocalNotificationScheduler
{
    public readonly List<string> Calls = new();
    public void ScheduleNotifications() => Calls.Add("schedule");
    public void CancelAllNotifications() => Calls.Add("cancel");
}
