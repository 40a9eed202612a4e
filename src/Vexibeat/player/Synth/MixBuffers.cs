namespace Vexibeat.Player.Synth;

/// <summary>
/// The song being mixed: the left and right master, the reverb send and the kick's ducking envelope, all the
/// length of the song. A block of work may only write inside its window [<see cref="Start"/>,
/// <see cref="End"/>), so blocks rendered side by side never touch the same sample.
/// </summary>
internal sealed class MixBuffers
{
    /// <summary>How far the bass and the music (chords, lead) dip under each kick.</summary>
    public const float BassDuck = 0.5f, MusicDuck = 0.38f, WetDuck = 0.25f;

    public MixBuffers(long frames)
    {
        L = new float[frames];
        R = new float[frames];
        Send = new float[frames];
        Duck = new float[frames];
    }

    public float[] L, R, Send, Duck;

    /// <summary>The window this block writes.</summary>
    public long Start, End;

    public MixBuffers Window(long start, long end) => new(this) { Start = start, End = end };

    private MixBuffers(MixBuffers shared)
    {
        L = shared.L;
        R = shared.R;
        Send = shared.Send;
        Duck = shared.Duck;
    }
}
