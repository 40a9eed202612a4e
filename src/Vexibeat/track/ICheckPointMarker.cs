namespace Vexibeat.Track;

/// <summary>The checkpoint marker's set-up when the track moves it to the next checkpoint.</summary>
public interface ICheckPointMarker
{
    /// <summary><paramref name="indexCheckPoint"/>: position in the song's checkpoint list; <paramref name="nodeNumber"/>: the note it stands at.</summary>
    void Init(int indexCheckPoint, int nodeNumber);
}
