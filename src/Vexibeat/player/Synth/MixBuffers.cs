namespace Vexibeat.Player.Synth;

/// <summary>
/// The buses one block of a song is rendered into: drums (never ducked), bass and music (ducked under the
/// kick), the reverb send, and the kick's ducking envelope.
/// </summary>
internal sealed class MixBuffers
{
    public MixBuffers(int length)
    {
        Length = length;
        DrumL = new float[length]; DrumR = new float[length];
        Bass = new float[length];
        MusicL = new float[length]; MusicR = new float[length];
        Send = new float[length];
        Duck = new float[length];
        WetL = new float[length]; WetR = new float[length];
    }

    public int Length { get; }
    /// <summary>Song sample of index 0.</summary>
    public long Start { get; set; }
    public float[] DrumL, DrumR, Bass, MusicL, MusicR, Send, Duck, WetL, WetR;

    public void Clear()
    {
        foreach (var b in new[] { DrumL, DrumR, Bass, MusicL, MusicR, Send, Duck, WetL, WetR }) Array.Clear(b);
    }
}
