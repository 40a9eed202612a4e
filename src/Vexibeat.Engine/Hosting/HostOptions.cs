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
    /// <summary>
    /// A quality level (<see cref="GraphicsQuality.Low"/> to <see cref="GraphicsQuality.High"/>) to draw at for the
    /// whole run, the automatic adaption left off; null: the host picks the start level from the renderer.
    /// </summary>
    public int? Quality { get; set; }
    /// <summary>
    /// Called every frame once input is sampled, with the frame's seconds: a scripted player (a demo bot) sets
    /// the pointer here. While it is set the mouse does not move the pointer, so the two never fight over it.
    /// </summary>
    public Action<InputState, float>? BeforeFrame { get; set; }
}
