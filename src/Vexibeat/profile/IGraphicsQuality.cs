namespace Vexibeat.Profile;

/// <summary>The renderer's graphics quality level, as the settings need it.</summary>
public interface IGraphicsQuality
{
    /// <summary>The level in use (0 is the lowest).</summary>
    int QualityLevel { get; }

    /// <summary>Switches to <paramref name="level"/> at once.</summary>
    void SetQualityLevel(int level);
}
