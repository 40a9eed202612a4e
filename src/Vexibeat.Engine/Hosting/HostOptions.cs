namespace Vexibeat.Engine;

/// <summary>How the desktop window host runs: window, frame pacing, screenshot and automatic quit for smoke runs.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "Vexibeat";
    /// <summary>Window size in screen pixels; portrait like the phones the game was made for.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>When set, the last frame is written to this PNG (its folder is created).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>When above 0, the host stops after this many seconds of wall time.</summary>
    public double QuitAfterSeconds { get; set; }
    /// <summary>The regular TrueType font; null for the shipped one. A "-Bold" file beside it is the bold face.</summary>
    public string? FontPath { get; set; }
    /// <summary>Above 0: frames are paced to this rate. 0: paced by the display's vertical sync. Below 0: as fast as possible (measuring).</summary>
    public int TargetFps { get; set; } = 60;
}
