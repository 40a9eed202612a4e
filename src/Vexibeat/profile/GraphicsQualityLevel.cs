namespace Vexibeat.Profile;

/// <summary>
/// The quality level until the renderer offers levels of its own: the chosen level is only remembered.
/// The settings offer Low, Medium and High (0 to 2); a new player starts on High.
/// </summary>
public sealed class GraphicsQualityLevel : IGraphicsQuality
{
    public const int DefaultLevel = 2;

    public int QualityLevel { get; private set; } = DefaultLevel;

    public void SetQualityLevel(int level) => QualityLevel = level;
}
