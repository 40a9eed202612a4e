namespace Vexibeat.Shell;

/// <summary>What a container does with its content once hidden.</summary>
public enum GUIPanelHideAction
{
    /// <summary>Deactivated, kept for the next show.</summary>
    Disable = 0,
    /// <summary>Deactivated, destroyed after the container's time-out and loaded again on the next show.</summary>
    Destroy = 1,
}
