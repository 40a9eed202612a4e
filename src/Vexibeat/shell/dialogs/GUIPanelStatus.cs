namespace Vexibeat.Shell;

/// <summary>Where a dialog container is in its show/hide cycle.</summary>
public enum GUIPanelStatus
{
    /// <summary>Content not loaded.</summary>
    Invalid = 0,
    /// <summary>Loaded, never shown.</summary>
    Ok = 1,
    Showing = 2,
    Showed = 3,
    Hiding = 4,
    Hidden = 5,
}
