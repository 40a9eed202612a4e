namespace Vexibeat.Tests.Services.Bus;

/// <summary>A test that needs a real message bus: skipped, with the reason, where dbus-daemon is not installed.</summary>
public sealed class DbusFactAttribute : FactAttribute
{
    public DbusFactAttribute()
    {
        if (SessionBus.DaemonPath is null)
            Skip = "dbus-daemon is not installed (Debian package dbus); the reminder tests on a real bus need it";
    }
}
