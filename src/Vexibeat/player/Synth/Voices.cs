/*
 * Each note is turned into samples that are added to the left, right and reverb send buses of one
 * window. Render clips the note to the window and hands it by kind to a generator: Drum copies a
 * ready-made sound, while Riser, Bass, Chord and Lead synthesize sample by sample. Bass, Chord and
 * Lead also read the window's Duck curve, so it has to be filled before Render is called, as
 * SongRenderer does. Oscillator, filter and envelope state lives in locals, so every block that a
 * note touches replays it and reaches the same values.
 */
namespace Vexibeat.Player.Synth;

/// <summary>
/// Renders one <see cref="NoteEvent"/> into the part of the buses that a block covers. Voices with a filter
/// or oscillators always run from the note's start, so a note split over two blocks sounds exactly as one.
/// </summary>
internal static class Voices
{
    /// <summary>
    /// Must stay a power of two, because the loops test it with a bit mask: 32 gives mask 31, which
    /// hits samples 0, 32, 64 of the note.
    /// </summary>
    private const int ControlRate = 32; // samples between filter updates

    /// <summary>Echo taps of the lead: a dotted eighth apart, left then right, darker each time.</summary>
    public const float EchoSteps = 3f;
    /// <summary>
    /// Echo1 and Echo2 are the levels of the two taps. EchoDamp is the share of the gap a one-pole
    /// low-pass closes per sample, so a smaller value sounds darker.
    /// </summary>
    private const float Echo1 = 0.3f, Echo2 = 0.12f, EchoDamp = 0.35f;

    public static void Render(NoteEvent e, MixBuffers b)
    {
        long from = Math.Max(e.Start, b.Start), to = Math.Min(e.End, b.End);
        // The range is half-open. Only Drum can begin at "from"; the others take just the end and
        // replay from e.Start.
        if (to <= from) return;
        switch (e.Kind)
        {
            case VoiceKind.Kick or VoiceKind.Snare or VoiceKind.Clap or VoiceKind.HatClosed or VoiceKind.HatOpen or VoiceKind.Crash:
                Drum(e, b, from, to); break;
            case VoiceKind.Riser: Riser(e, b, to); break;
            case VoiceKind.BassSaw or VoiceKind.BassSquare or VoiceKind.BassSine: Bass(e, b, to); break;
            case VoiceKind.Pad or VoiceKind.Stab or VoiceKind.Pluck: Chord(e, b, to); break;
            // A kind not listed above is played as a lead, and ReleaseOf falls back to LeadRelease
            // for it, so a new kind needs a case in both.
            default: Lead(e, b, to); break;
        }
    }

    /// <summary>How long after its gate a voice still sounds.</summary>
    public static long ReleaseOf(VoiceKind kind) => kind switch
    {
        VoiceKind.Kick or VoiceKind.Snare or VoiceKind.Clap or VoiceKind.HatClosed or VoiceKind.HatOpen or VoiceKind.Crash
            => DrumKit.Shared.Sound(kind, 0).Length,
        VoiceKind.Riser => 0,
        VoiceKind.BassSaw or VoiceKind.BassSquare or VoiceKind.BassSine => Adsr.ReleaseSamples(BassRelease),
        VoiceKind.Pad => Adsr.ReleaseSamples(PadRelease),
        VoiceKind.Stab => Adsr.ReleaseSamples(StabRelease),
        VoiceKind.Pluck => Adsr.ReleaseSamples(PluckRelease),
        VoiceKind.LeadBell => Adsr.ReleaseSamples(BellRelease),
        _ => Adsr.ReleaseSamples(LeadRelease),
    };

    /// <summary>
    /// Used by both the envelopes and ReleaseOf, so a voice's tail and its reported length change
    /// together.
    /// </summary>
    private const float BassRelease = 0.04f, PadRelease = 0.4f, StabRelease = 0.1f, PluckRelease = 0.15f, LeadRelease = 0.09f, BellRelease = 0.35f;

    private static void Drum(NoteEvent e, MixBuffers b, long from, long to)
    {
        var s = DrumKit.Shared.Sound(e.Kind, e.Variant);
        var (gl, gr) = Dsp.Pan(e.Pan);
        float v = e.Velocity, l = gl * v, r = gr * v, send = e.Send * v;
        // The note may last longer than the recorded sound, so reading stops at whichever ends
        // first.
        long end = Math.Min(to, e.Start + s.Length);
        float[] bl = b.L, br = b.R, bs = b.Send;
        for (long i = from; i < end; i++)
        {
            // The sound is indexed by distance from the note's start: for a note at 176000, a
            // block starting at 176400 picks up at index 400.
            float x = s[i - e.Start];
            bl[i] += x * l;
            br[i] += x * r;
            bs[i] += x * send;
        }
    }

    // Filtered noise that rises into the next section.
    private static void Riser(NoteEvent e, MixBuffers b, long to)
    {
        // Seeded from the note alone, so each block draws the same noise. One value is drawn per
        // sample, even for those before the window.
        var rng = new SynthRandom((ulong)e.Variant * 7919UL + 17);
        var bp = new Svf();
        float gate = Math.Max(1, e.Gate);
        for (long i = e.Start; i < to; i++)
        {
            float p = (i - e.Start) / gate;
            // The centre climbs exponentially: 300 at the start, about 1643 halfway, 9000 at the
            // end of the gate. Loudness follows p squared, so it is a quarter at halfway.
            if (((i - e.Start) & (ControlRate - 1)) == 0) bp.Set(300f * MathF.Pow(30f, p), 0.55f);
            float x = bp.BandPass(rng.NextSigned()) * p * p * e.Velocity;
            if (i < b.Start) continue;
            b.L[i] += x * 0.8f;
            b.R[i] += x * 0.8f;
            b.Send[i] += x * e.Send;
        }
    }

    private static void Bass(NoteEvent e, MixBuffers b, long to)
    {
        float f = (float)Dsp.MidiToHz(e.Pitches[0]);
        float inc = f / Dsp.SampleRate;
        float phase = 0f;
        // The sine under the bass runs as a rotating pair: exact enough for a note and far cheaper than sin().
        float sx = 0f, sy = 1f, rc = MathF.Cos(Dsp.TwoPi * inc), rs = MathF.Sin(Dsp.TwoPi * inc);
        var env = new Adsr(0.003f, 0.18f, 0.72f, BassRelease, e.Gate);
        var lp = new Svf();
        float sweep = (250f + 1900f * e.Brightness) * e.Velocity;
        bool square = e.Kind == VoiceKind.BassSquare;
        float sawLevel = e.Kind == VoiceKind.BassSaw ? 0.6f : 0.2f; // the sine bass keeps only a trace of the saw
        for (long i = e.Start; i < to; i++)
        {
            long n = i - e.Start;
            // With f = 55, brightness 0.5 and velocity 0.8, sweep is 960 and the cutoff falls from
            // 1162.5 towards 202.5. Harder notes therefore start brighter.
            if ((n & (ControlRate - 1)) == 0)
                lp.Set(120f + f * 1.5f + sweep * MathF.Exp(-n / (0.09f * Dsp.SampleRate)), 0.25f);
            float s = sx;
            // Rotates (sin, cos) by one sample's angle. The new sine waits in nx because the next
            // line still needs the old sx.
            float nx = sx * rc + sy * rs;
            sy = sy * rc - sx * rs;
            sx = nx;
            float osc = square ? 0.42f * Dsp.Square(phase, inc) : sawLevel * Dsp.Saw(phase, inc);
            float x = (lp.LowPass(osc) + 0.55f * s) * env.Next() * e.Velocity;
            phase += inc; if (phase >= 1f) phase -= 1f;
            // Skipping comes only after oscillators, filter and envelope have advanced; skipping
            // earlier would make an audible seam between blocks.
            if (i < b.Start) continue;
            x *= 1f - MixBuffers.BassDuck * b.Duck[i];
            b.L[i] += x;
            b.R[i] += x;
        }
    }

    private static void Chord(NoteEvent e, MixBuffers b, long to)
    {
        int n = e.Pitches.Length;
        var rng = new SynthRandom((ulong)e.Variant * 104729UL + 3);
        bool pad = e.Kind == VoiceKind.Pad;
        // Detuning in cents, down on the left and up on the right: at 9 cents, a 440 Hz note plays
        // at about 437.7 and 442.3 Hz, which widens the sound.
        float cents = pad ? 9f : 5f;
        var incL = new float[n]; var incR = new float[n]; var pl = new float[n]; var pr = new float[n];
        for (int k = 0; k < n; k++)
        {
            double f = Dsp.MidiToHz(e.Pitches[k]);
            incL[k] = (float)(f * Math.Pow(2, -cents / 1200) / Dsp.SampleRate);
            incR[k] = (float)(f * Math.Pow(2, cents / 1200) / Dsp.SampleRate);
            // Random starting phases keep the saws from lining up at the onset. They depend on
            // Variant and draw order, so blocks agree.
            pl[k] = (float)rng.NextDouble();
            pr[k] = (float)rng.NextDouble();
        }
        var env = e.Kind switch
        {
            VoiceKind.Pad => new Adsr(0.35f, 1.2f, 0.85f, PadRelease, e.Gate),
            VoiceKind.Stab => new Adsr(0.004f, 0.14f, 0.35f, StabRelease, e.Gate),
            _ => new Adsr(0.002f, 0.28f, 0f, PluckRelease, e.Gate),
        };
        var fl = new Svf(); var fr = new Svf();
        // Unrelated waves add in power, so dividing by the root keeps chords of different sizes
        // about equally loud: four notes play at half level each.
        float level = e.Velocity / MathF.Sqrt(n);
        float bright = e.Brightness;
        for (long i = e.Start; i < to; i++)
        {
            long t = i - e.Start;
            if ((t & (ControlRate - 1)) == 0)
            {
                float seconds = t / (float)Dsp.SampleRate;
                float cutoff = e.Kind switch
                {
                    // A slow sweep on the song's own clock, so consecutive pads breathe together.
                    VoiceKind.Pad => (500f + 2600f * bright) * (1f + 0.18f * MathF.Sin(Dsp.TwoPi * 0.13f * i / Dsp.SampleRate)),
                    VoiceKind.Stab => 700f + 4200f * bright * MathF.Exp(-seconds / 0.12f),
                    _ => 500f + 5200f * bright * MathF.Exp(-seconds / 0.07f),
                };
                fl.Set(cutoff, 0.2f);
                fr.Set(cutoff * 1.03f, 0.2f);
            }
            float sl = 0f, sr = 0f;
            for (int k = 0; k < n; k++)
            {
                sl += Dsp.Saw(pl[k], incL[k]);
                sr += Dsp.Saw(pr[k], incR[k]);
                pl[k] += incL[k]; if (pl[k] >= 1f) pl[k] -= 1f;
                pr[k] += incR[k]; if (pr[k] >= 1f) pr[k] -= 1f;
            }
            float a = env.Next() * level;
            float l = fl.LowPass(sl) * a, r = fr.LowPass(sr) * a;
            if (i < b.Start) continue;
            // The send is taken before ducking, since Reverb.Process ducks the room's output
            // itself.
            b.Send[i] += (l + r) * 0.5f * e.Send;
            float duck = 1f - MixBuffers.MusicDuck * b.Duck[i];
            b.L[i] += l * duck;
            b.R[i] += r * duck;
        }
    }

    private static void Lead(NoteEvent e, MixBuffers b, long to)
    {
        float f = (float)Dsp.MidiToHz(e.Pitches[0]);
        var (gl, gr) = Dsp.Pan(e.Pan);
        bool bell = e.Kind == VoiceKind.LeadBell;
        var env = bell ? new Adsr(0.002f, 0.9f, 0f, BellRelease, e.Gate) : new Adsr(0.008f, 0.3f, 0.62f, LeadRelease, e.Gate);
        var lp = new Svf();
        float p1 = 0f, p2 = 0.37f, mod = 0f, inc = f / Dsp.SampleRate, index = 0f;
        float bright = e.Brightness;
        long d = e.Echo;
        float echo1 = 0f, echo2 = 0f;
        var (e1l, e1r) = Dsp.Pan(-0.5f);
        var (e2l, e2r) = Dsp.Pan(0.5f);
        // Stops when the note itself is silent, even if e.End reaches further to cover echoes.
        long soundEnd = Math.Min(to, e.Start + e.Gate + ReleaseOf(e.Kind));
        for (long i = e.Start; i < soundEnd; i++)
        {
            long t = i - e.Start;
            if ((t & (ControlRate - 1)) == 0)
            {
                float seconds = t / (float)Dsp.SampleRate;
                // Vibrato creeps in after the attack, as a singer's would.
                float vib = 1f + 0.0055f * MathF.Sin(Dsp.TwoPi * 5.4f * seconds) * Math.Clamp((seconds - 0.18f) * 4f, 0f, 1f);
                // Vibrato is absent until 0.18 s and full from 0.43 s, at 0.55% either way.
                // Changing the increment, not the phase, bends the pitch without a click.
                inc = f * vib / Dsp.SampleRate;
                lp.Set(Math.Min(12000f, f * (2.5f + 5f * bright) + 2600f * bright * MathF.Exp(-seconds / 0.15f)), 0.15f);
                // Modulation depth for the bell, falling from 2.7 towards 0.3, so its overtones
                // fade before its tone.
                index = 2.4f * MathF.Exp(-seconds / 0.3f) + 0.3f;
            }
            float osc;
            if (bell)
            {
                osc = MathF.Sin(Dsp.TwoPi * p1 + index * MathF.Sin(Dsp.TwoPi * mod)) * 0.8f;
                // The modulator runs at 3.5 times the pitch; a ratio that is not whole puts
                // overtones off the harmonic series, which sounds metallic.
                mod += inc * 3.5f; if (mod >= 1f) mod -= 1f;
            }
            else if (e.Kind == VoiceKind.LeadSaw)
                osc = 0.4f * (Dsp.Saw(p1, inc) + Dsp.Saw(p2, inc * 1.0035f));
            else osc = 0.5f * Dsp.Square(p1, inc);
            p1 += inc; if (p1 >= 1f) p1 -= 1f;
            p2 += inc * 1.0035f; if (p2 >= 1f) p2 -= 1f;
            float x = (bell ? osc : lp.LowPass(osc)) * env.Next() * e.Velocity;
            // The echoes are darker copies, written where they land.
            echo1 += (x - echo1) * EchoDamp;
            // Smoothing the already smoothed first echo makes the second darker still.
            echo2 += (echo1 - echo2) * EchoDamp;
            if (i >= b.Start)
            {
                float duck = 1f - MixBuffers.MusicDuck * b.Duck[i];
                b.L[i] += x * gl * duck;
                b.R[i] += x * gr * duck;
                b.Send[i] += x * e.Send;
            }
            if (d == 0) continue;
            // With d = 16000, sample 1000 lands at 17000 and again at 33000. Ducking is read at
            // the landing place.
            long j = i + d;
            // A tap outside this window is dropped here; the block that holds it writes it when it
            // replays the note, provided e.End reaches that far.
            if (j >= b.Start && j < b.End)
            {
                float y = echo1 * e.EchoLevel * Echo1;
                b.L[j] += y * e1l * (1f - MixBuffers.MusicDuck * b.Duck[j]);
                b.R[j] += y * e1r * (1f - MixBuffers.MusicDuck * b.Duck[j]);
                b.Send[j] += y * 0.45f;
            }
            j += d;
            if (j >= b.Start && j < b.End)
            {
                float y = echo2 * e.EchoLevel * Echo2;
                b.L[j] += y * e2l * (1f - MixBuffers.MusicDuck * b.Duck[j]);
                b.R[j] += y * e2r * (1f - MixBuffers.MusicDuck * b.Duck[j]);
                b.Send[j] += y * 0.5f;
            }
        }
    }
}
