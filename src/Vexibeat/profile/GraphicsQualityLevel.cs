using Vexibeat.Engine;

namespace Vexibeat.Profile;

/// <summary>
/// The settings' quality level is the renderer's: Low, Medium and High (0 to 2) are the engine's
/// <see cref="GraphicsQuality"/> levels (the 3D image at three quarters, one and two times the window, and the
/// surface detail), so choosing one takes effect on the next frame.
/// </summary>
public sealed class GraphicsQualityLevel : IGraphicsQuality
{
    public const int DefaultLevel = GraphicsQuality.High;

    public int QualityLevel => GraphicsQuality.Level;

    public void SetQualityLevel(int level) => GraphicsQuality.Level = level;
}
