/*
 * Turns a recipe into a list of notes timed in samples. Arrange makes an instance for one song and
 * calls Build, which walks the sections in order: drums, bass and chords bar by bar, then the lead
 * for the whole section. Everything is appended through Add, and the list is sorted only at the
 * end. The last voicing, the last pad and the last lead pitch pass from one call to the next, so
 * the music depends on visiting sections in song order. Random choices come from generators keyed
 * by the seed and the section name, so a recipe arranges the same way each time.
 */
namespace Vexibeat.Player.Synth;

/// <summary>
/// Turns a recipe into the notes of the song: drum hits from the patterns, the bass on the chord roots,
/// voice-led chords, and a lead melody (written, or composed from the seed: chord tones on the strong beats,
/// steps of the scale between, phrases that repeat and answer). Sections with the same name get the same
/// material, so a chorus comes back as a chorus.
/// </summary>
internal sealed class Arranger
{
    private readonly SongRecipe _r;
    /// <summary>
    /// Kept fractional, so that positions are rounded once per note and the error does not add up
    /// along the song.
    /// </summary>
    private readonly double _step; // samples per sixteenth
    private readonly List<NoteEvent> _events = new();
    /// <summary>
    /// Null until the first chord is voiced; afterwards it carries over section borders too.
    /// </summary>
    private int[]? _lastVoicing;
    /// <summary>
    /// Numbers the notes in the order they are added, which is not the sorted order.
    /// </summary>
    private int _variant;

    private Arranger(SongRecipe recipe)
    {
        _r = recipe;
        _step = recipe.StepSeconds * Dsp.SampleRate;
    }

    /// <summary>All notes of the song, ordered by start.</summary>
    public static List<NoteEvent> Arrange(SongRecipe recipe)
    {
        var a = new Arranger(recipe);
        a.Build();
        // Sort is not stable, so notes on the same sample are ordered by kind; two of the same
        // kind and start have no promised order.
        a._events.Sort((x, y) => x.Start != y.Start ? x.Start.CompareTo(y.Start) : x.Kind.CompareTo(y.Kind));
        return a._events;
    }

    /// <summary>Which instruments a section plays when it does not say.</summary>
    public static bool PlaysByEnergy(Instrument i, double energy) => i switch
    {
        Instrument.Chords => energy > 0.05,
        Instrument.Hats => energy >= 0.3,
        Instrument.Bass => energy >= 0.35,
        Instrument.Kick => energy >= 0.45,
        Instrument.Lead => energy >= 0.5,
        _ => energy >= 0.6,
    };

    /// <summary>
    /// A section's own list decides alone when it is there: an empty one silences all instruments,
    /// whatever the energy. Only a null list falls back to the energy thresholds.
    /// </summary>
    private bool Plays(SongSection s, Instrument i) => s.Play?.Contains(i) ?? PlaysByEnergy(i, s.Energy);

    private void Build()
    {
        var sections = _r.Sections;
        for (int si = 0; si < sections.Count; si++)
        {
            var s = sections[si];
            var next = si + 1 < sections.Count ? sections[si + 1] : null;
            var prev = si > 0 ? sections[si - 1] : null;
            // A lift needs a rise of more than 0.15: from 0.5 to 0.7 counts, from 0.5 to 0.6 does
            // not. The last section has no next one and so no lift.
            bool lift = _r.Fills && next is not null && next.Energy > s.Energy + 0.15;
            var chords = s.Progression ?? _r.Progression;
            for (int bar = 0; bar < s.Bars; bar++)
            {
                // The progression starts over with each section and wraps: with four chords, bar
                // index 5 takes chord index 1.
                var chord = chords[bar % chords.Count];
                int songBar = s.StartBar + bar;
                bool lastBar = bar == s.Bars - 1;
                // Called without a Plays test, because Drums tests each drum itself and a fill may
                // sound where the snare is off.
                Drums(s, bar, songBar, lastBar && lift);
                if (Plays(s, Instrument.Bass)) Bass(s, bar, songBar, chord);
                if (Plays(s, Instrument.Chords)) Chords(s, bar, songBar, chord, chords[(bar + 1) % chords.Count], lastBar);
            }
            // Runs once per section rather than per bar, since phrases and held notes cross bar
            // lines.
            if (Plays(s, Instrument.Lead)) Lead(s, chords);
            // The riser fills the section's last bar and ends where the next begins: a section of
            // 8 bars from bar 8 gets it in bar 15.
            if (lift && next!.Energy >= 0.6) Add(VoiceKind.Riser, BarStart(s.StartBar + s.Bars - 1), (long)(_step * 16), 0.22f, 0f, 0.5f, 0.5f);
            // Any rise into 0.6 or more is enough here, without the margin of a lift: going from
            // 0.6 to 0.7 gives a crash but no riser. Testing si first is what makes prev safe to
            // read.
            if (_r.Fills && si > 0 && s.Energy >= 0.6 && prev!.Energy < s.Energy)
                Add(VoiceKind.Crash, BarStart(s.StartBar), 0, 0.32f, 0.15f, 1f, 0.25f);
        }
    }

    // ---- timing -------------------------------------------------------------------------------

    private long BarStart(int songBar) => StepStart(songBar * SongRecipe.StepsPerBar);

    /// <summary>Sample of a sixteenth of the song, with swing on the off-beat sixteenths.</summary>
    private long StepStart(int songStep)
    {
        // Measured from the start of the song, not from the previous step. With a swing of 0.2,
        // step 5 lands at 5.2 steps and step 6 stays at 6.
        double t = songStep * _step;
        if ((songStep & 1) == 1) t += _r.Swing * _step;
        return (long)Math.Round(t);
    }

    /// <summary>
    /// End is the gate plus the kind's release, so a drum hit with gate 0 still lasts for its
    /// release. Callers that need to lengthen a note take the last element of the list straight
    /// after this call, before the final sort moves it.
    /// </summary>
    private void Add(VoiceKind kind, long start, long gate, float velocity, float pan, float brightness, float send, params int[] pitches)
    {
        _events.Add(new NoteEvent
        {
            Kind = kind, Start = start, Gate = gate, End = start + gate + Voices.ReleaseOf(kind),
            Velocity = velocity, Pan = pan, Brightness = brightness, Send = send, Pitches = pitches,
            Variant = _variant++,
        });
    }

    private float Level(Instrument i) => (float)_r.Parts[i].Volume;

    /// <summary>
    /// Any other character, '-' included, gives 0, which the drum code treats as no hit.
    /// </summary>
    private static float Hit(char c) => c switch { 'X' => 1f, 'x' => 0.82f, 'o' => 0.42f, _ => 0f };

    // ---- drums --------------------------------------------------------------------------------

    private void Drums(SongSection s, int bar, int songBar, bool fill)
    {
        // Keyed by the bar within the section, not within the song, so a section that returns
        // under the same name gets the same hat timing and accents.
        var rng = SynthRandom.For(_r.Seed, "drums:" + s.Name, bar);
        float e = (float)s.Energy;
        // Goes from 0.75 at energy 0 to 1 at energy 1; it scales the snare and the hats, while the
        // kick and the roll keep their strength.
        float drive = 0.75f + 0.25f * e;
        for (int step = 0; step < SongRecipe.StepsPerBar; step++)
        {
            int songStep = songBar * SongRecipe.StepsPerBar + step;
            long at = StepStart(songStep);
            // Before a lift the kick leaves the last beat to the roll.
            if (Plays(s, Instrument.Kick) && !(fill && step >= 12))
            {
                float v = Hit(PatternAt(_r.Parts[Instrument.Kick].Pattern, bar, step));
                if (v > 0) Add(VoiceKind.Kick, at, 0, v * Level(Instrument.Kick) * 0.95f, 0f, 1f, 0f);
            }
            // The roll takes over from step 8, so the written snare stops there, four steps before
            // the kick does.
            if (Plays(s, Instrument.Snare) && !(fill && step >= 8))
            {
                float v = Hit(PatternAt(_r.Parts[Instrument.Snare].Pattern, bar, step));
                var kind = _r.Parts[Instrument.Snare].Sound == "snare" ? VoiceKind.Snare : VoiceKind.Clap;
                if (v > 0) Add(kind, at, 0, v * drive * Level(Instrument.Snare) * 0.9f, 0.05f, 1f, 0.18f);
            }
            // The roll also sounds in a section without snare or kick, as long as its energy is at
            // least 0.3.
            if (fill && step >= 8 && (Plays(s, Instrument.Snare) || Plays(s, Instrument.Kick) || s.Energy >= 0.3))
            {
                // A roll that swells into the next section.
                float v = 0.28f + 0.7f * (step - 8) / 7f;
                // v climbs from 0.28 at step 8 through 0.68 at step 12 to 0.98 at step 15. The
                // roll uses the snare voice even when the part is set to claps.
                Add(VoiceKind.Snare, at, 0, v * Level(Instrument.Snare) * 0.7f, 0.05f, 1f, 0.2f);
            }
            if (Plays(s, Instrument.Hats))
            {
                var hats = _r.Parts[Instrument.Hats];
                char c = PatternAt(hats.Pattern, bar, step);
                if (c == 'o' && e < 0.5f) c = '.'; // quiet sections keep only the main hats
                float v = Hit(c);
                // Jitter and accent are drawn on silent steps as well, so editing the hat pattern
                // does not shift the random values of the steps after it.
                long jitter = (long)(rng.NextSigned() * 0.0015 * Dsp.SampleRate);
                float human = 1f + 0.08f * rng.NextSigned();
                // The clamp matters on the song's first step, where a negative jitter would place
                // the hit before sample 0.
                if (v > 0) Add(VoiceKind.HatClosed, Math.Max(0, at + jitter), 0, v * human * drive * Level(Instrument.Hats) * 0.42f, 0.25f, 1f, 0.04f);
                // Open hats have a pattern of their own, stay exactly on the grid and may share a
                // step with a closed hat.
                if (hats.OpenPattern.Length > 0 && e >= 0.55f)
                {
                    float o = Hit(PatternAt(hats.OpenPattern, bar, step));
                    if (o > 0) Add(VoiceKind.HatOpen, at, 0, o * drive * Level(Instrument.Hats) * 0.22f, -0.25f, 1f, 0.06f);
                }
            }
        }
    }

    /// <summary>
    /// Counts from the start of the section, so a pattern may span several bars or none evenly:
    /// with 16 steps to a bar, a pattern of 12 begins bar 1 at its character 4. An empty pattern is
    /// all rests.
    /// </summary>
    private static char PatternAt(string pattern, int bar, int step)
        => pattern.Length == 0 ? '.' : pattern[(bar * SongRecipe.StepsPerBar + step) % pattern.Length];

    // ---- bass ---------------------------------------------------------------------------------

    private void Bass(SongSection s, int bar, int songBar, ChordSymbol chord)
    {
        var part = _r.Parts[Instrument.Bass];
        var kind = part.Sound switch { "square" => VoiceKind.BassSquare, "sine" => VoiceKind.BassSine, _ => VoiceKind.BassSaw };
        int rootPc = chord.RootIn(_r.Scale);
        int base0 = 12 * (part.Octave + 1);
        // Roots above pitch class 7 drop an octave, which keeps the bass from 4 semitones below
        // base0 to 7 above it. In octave 2 base0 is 36: class 7 gives 43, class 9 gives 33.
        int root = base0 + rootPc - (rootPc > 7 ? 12 : 0);
        float bright = (float)(0.25 + 0.75 * s.Energy);
        float level = Level(Instrument.Bass) * 0.85f;
        // The part's pattern is not read below this energy. The gate of 15.5 steps leaves half a
        // step of air before the next bar.
        if (s.Energy < 0.5)
        {
            // Calm sections: one long, soft note per bar.
            Add(kind, BarStart(songBar), (long)(_step * 15.5), level * 0.8f, 0f, bright * 0.5f, 0f, root);
            return;
        }
        string p = part.Pattern;
        for (int step = 0; step < SongRecipe.StepsPerBar; step++)
        {
            char c = PatternAt(p, bar, step);
            // A '-' is taken up by the note before it, so one met here, at the start of a bar or
            // after a rest, is silent. Notes do not tie over the bar line.
            if (c is '.' or '-') continue;
            int len = 1;
            while (step + len < SongRecipe.StepsPerBar && PatternAt(p, bar, step + len) == '-') len++;
            // '3' and '5' follow the chord rather than fixed distances: over a sus4 chord '3' is 5
            // semitones up, over a diminished one '5' is 6.
            int pitch = c switch
            {
                '3' => root + chord.Intervals[1],
                '5' => root + chord.Intervals[2],
                '8' => root + 12,
                _ => root,
            };
            float v = c == 'X' ? 1f : c == 'o' ? 0.55f : 0.85f;
            int songStep = songBar * SongRecipe.StepsPerBar + step;
            long start = StepStart(songStep);
            // Sounds for 82% of its written length to separate the notes: "X--" is 3 steps long
            // and is held for 2.46.
            long gate = (long)(_step * len * 0.82);
            Add(kind, start, gate, v * level, 0f, bright, 0f, pitch);
        }
    }

    // ---- chords -------------------------------------------------------------------------------

    private void Chords(SongSection s, int bar, int songBar, ChordSymbol chord, ChordSymbol nextChord, bool lastBar)
    {
        var part = _r.Parts[Instrument.Chords];
        // Done on every bar, even when a pad is only held: the voicing memory moves on, while the
        // held note keeps the pitches it was struck with.
        var voicing = Voice(chord, part.Octave);
        float bright = (float)(0.15 + 0.85 * s.Energy);
        float level = Level(Instrument.Chords);
        if (part.Sound == "pad")
        {
            // A chord that goes on into the next bar is held, not struck again.
            bool continues = _lastPadEnd == songBar && _lastPadChord == chord.Text && _lastPad is not null;
            // The difference of two rounded bar starts, not 16 rounded steps, so that added bars
            // meet the next bar line to the sample.
            long gate = BarStart(songBar + 1) - BarStart(songBar);
            if (continues)
            {
                // Edits the note already in the list. Gate and End grow together so the release
                // stays the same length; brightness and velocity remain those of the first bar,
                // even across a section border.
                _lastPad!.Gate += gate;
                _lastPad.End += gate;
            }
            else
            {
                Add(VoiceKind.Pad, BarStart(songBar), gate, level * 0.2f, 0f, bright, 0.38f, voicing);
                // Must follow Add directly, as it picks up the note just appended.
                _lastPad = _events[^1];
            }
            _lastPadEnd = songBar + 1;
            _lastPadChord = chord.Text;
            return;
        }
        var kind = part.Sound == "stab" ? VoiceKind.Stab : VoiceKind.Pluck;
        string p = part.Pattern;
        for (int step = 0; step < SongRecipe.StepsPerBar; step++)
        {
            char c = PatternAt(p, bar, step);
            if (c is '.' or '-') continue;
            int len = 1;
            while (step + len < SongRecipe.StepsPerBar && PatternAt(p, bar, step + len) == '-') len++;
            long start = StepStart(songBar * SongRecipe.StepsPerBar + step);
            Add(kind, start, (long)(_step * len * 0.9), Hit(c) * level * 0.24f, 0f, bright, 0.3f, voicing);
        }
    }

    private NoteEvent? _lastPad;
    /// <summary>
    /// The song bar right after the last pad bar. A bar without chords leaves it behind, so the pad
    /// is then struck anew; -1 matches no bar.
    /// </summary>
    private int _lastPadEnd = -1;
    private string? _lastPadChord;

    /// <summary>The chord's notes around the part's octave, in the inversion closest to the chord before.</summary>
    private int[] Voice(ChordSymbol chord, int octave)
    {
        int root = chord.RootIn(_r.Scale);
        // Five semitones above the start of the octave: 65 for octave 4.
        int centre = 12 * (octave + 1) + 5;
        var pcs = chord.Intervals.Take(4).Select(i => 12 * (octave + 1) + root + i).ToArray();
        int[]? best = null;
        double bestScore = double.MaxValue;
        // Each inversion is tried in five octaves, 15 candidates for a triad and 20 for four
        // notes, and the lowest score wins.
        for (int inv = 0; inv < pcs.Length; inv++)
        {
            for (int shift = -2; shift <= 2; shift++)
            {
                var v = new int[pcs.Length];
                for (int k = 0; k < pcs.Length; k++)
                {
                    int idx = (k + inv) % pcs.Length;
                    // Notes that wrap past the end go up an octave: 60 64 67 in its first
                    // inversion becomes 64 67 72.
                    v[k] = pcs[idx] + 12 * ((k + inv) / pcs.Length) + 12 * shift;
                }
                double mean = v.Average();
                double score = Math.Abs(mean - centre) * 0.6;
                if (_lastVoicing is not null) score += VoiceDistance(_lastVoicing, v);
                // A penalty instead of a ban, so there is a result even if no candidate fits. Min
                // and Max are needed because an inverted add9 chord is not in rising order.
                if (v.Min() < centre - 10 || v.Max() > centre + 12) score += 50;
                if (score < bestScore) { bestScore = score; best = v; }
            }
        }
        _lastVoicing = best;
        return best!;
    }

    /// <summary>
    /// Adds up how far each new note lies from the nearest old one, so chords of different sizes
    /// can be compared. From 60 64 67 to 60 65 69 it is 0 + 1 + 2 = 3.
    /// </summary>
    private static double VoiceDistance(int[] a, int[] b)
    {
        double d = 0;
        foreach (int x in b) d += a.Min(y => Math.Abs(x - y));
        return d;
    }

    // ---- lead ---------------------------------------------------------------------------------

    private int _leadLast = int.MinValue;

    private void Lead(SongSection s, IReadOnlyList<ChordSymbol> chords)
    {
        var part = _r.Parts[Instrument.Lead];
        var kind = part.Sound switch { "saw" => VoiceKind.LeadSaw, "bell" => VoiceKind.LeadBell, _ => VoiceKind.LeadSquare };
        int tonic = 12 * (part.Octave + 1) + _r.Scale.Tonic;
        float bright = (float)(0.3 + 0.7 * s.Energy);
        float level = Level(Instrument.Lead) * 0.55f;
        // A written melody replaces composing entirely, and the density is then ignored.
        var notes = part.Melody is { } written ? Written(s, written, tonic) : Composed(s, chords, tonic, part.Density);
        float space = (float)(0.5 + _r.Reverb);
        foreach (var (step, len, pitch, vel) in notes)
        {
            long start = StepStart(s.StartBar * SongRecipe.StepsPerBar + step);
            long gate = (long)(_step * len * 0.92);
            Add(kind, start, gate, vel * level, 0.08f, bright, 0.28f, pitch);
            var note = _events[^1];
            note.Echo = (long)(_step * Voices.EchoSteps);
            note.EchoLevel = space;
            // Add has already set End from the gate and release; this leaves room for two echo
            // delays after them.
            note.End += 2 * note.Echo;
        }
    }

    private IEnumerable<(int Step, int Len, int Pitch, float Vel)> Written(SongSection s, IReadOnlyList<int[]> melody, int tonic)
    {
        int total = s.Bars * SongRecipe.StepsPerBar;
        int? start = null, pitch = null;
        // Runs one step past the end: that extra step reads as a rest and closes a note still
        // open.
        for (int i = 0; i <= total; i++)
        {
            // The melody's bars repeat through the section. There must be at least one, and each
            // needs an entry for every step of the bar.
            int v = i < total ? melody[(i / SongRecipe.StepsPerBar) % melody.Count][i % SongRecipe.StepsPerBar] : InstrumentPart.Rest;
            // A hold lengthens the open note, over bar lines too; with no note open it acts as a
            // rest. Degree 1, hold, degree 3, rest gives a note of 2 steps at step 0 and one of 1
            // step at step 2.
            if (v == InstrumentPart.Hold && start is not null) continue;
            if (start is int st && pitch is int pt) yield return (st, i - st, pt, st % 4 == 0 ? 1f : 0.85f);
            start = null; pitch = null;
            if (v != InstrumentPart.Rest && v != InstrumentPart.Hold)
            {
                start = i;
                pitch = tonic + _r.Scale.SemitonesOf(v);
            }
        }
    }

    private List<(int Step, int Len, int Pitch, float Vel)> Composed(SongSection s, IReadOnlyList<ChordSymbol> chords, int tonic, double density)
    {
        var result = new List<(int, int, int, float)>();
        // Energy thins the line out: a density of 0.8 becomes 0.62 at energy 0.5 and stays 0.8 at
        // energy 1.
        double d = density * (0.55 + 0.45 * s.Energy);
        int low = tonic - 5, high = tonic + 14;
        // Only the first composed section starts from the scale's fifth degree; later ones go on
        // from the last pitch played.
        if (_leadLast == int.MinValue) _leadLast = tonic + _r.Scale.SemitonesOf(5);
        // Phrases of two bars: A, an answer A', A again, and a second answer A''.
        for (int bar = 0; bar < s.Bars; bar += 2)
        {
            int phrase = (bar / 2) % 4;
            int pitchTake = phrase switch { 1 => 1, 3 => 2, _ => 0 };
            // Created afresh for every phrase with the same key, so all phrases of a section share
            // one rhythm. The pitch generator repeats only for takes of the same number, and even
            // then the notes depend on the chords and on where the line stands.
            var rhythmRng = SynthRandom.For(_r.Seed, "rhythm:" + s.Name);
            var pitchRng = SynthRandom.For(_r.Seed, "pitch:" + s.Name, pitchTake);
            var c0 = chords[bar % chords.Count];
            var c1 = chords[(bar + 1) % chords.Count];
            // An odd number of bars leaves a last phrase of one bar.
            int bars = Math.Min(2, s.Bars - bar);
            bool answer = phrase is 1 or 3;
            foreach (var n in Phrase(ref rhythmRng, ref pitchRng, c0, c1, bars, d, low, high, answer))
                result.Add((bar * SongRecipe.StepsPerBar + n.Step, n.Len, n.Pitch, n.Vel));
        }
        return result;
    }

    /// <summary>
    /// Chooses the onsets first, then walks them to pick pitches, each starting from the one
    /// before. It fills a list because an iterator cannot take ref parameters.
    /// </summary>
    private IEnumerable<(int Step, int Len, int Pitch, float Vel)> Phrase(ref SynthRandom rhythm, ref SynthRandom pitch,
        ChordSymbol c0, ChordSymbol c1, int bars, double density, int low, int high, bool answer)
    {
        int steps = bars * SongRecipe.StepsPerBar;
        var onsets = new List<int>();
        for (int st = 0; st < steps; st++)
        {
            // Stronger beats are likelier, and the density hardly matters on the strongest. At 0.6
            // the chances are 0.9 on the bar, 0.7 on its half, 0.55 on other beats, 0.27 on
            // eighths and 0.06 on the rest.
            double w = (st % 16) == 0 ? 0.9 : (st % 8) == 0 ? 0.7 : (st % 4) == 0 ? 0.25 + 0.5 * density : (st % 2) == 0 ? 0.45 * density : 0.1 * density;
            bool take = rhythm.Chance(w);
            if (st >= steps - 6) take = false; // breathe at the end of the phrase
            // An off-beat sixteenth directly after another onset survives only with chance 0.4,
            // which keeps fast pairs rare.
            if (take && onsets.Count > 0 && st - onsets[^1] == 1 && (st & 1) == 1 && !rhythm.Chance(0.4)) take = false;
            if (take) onsets.Add(st);
        }
        if (onsets.Count == 0) onsets.Add(0);
        // Added only when everything lies before step 24, so the list stays in rising order.
        if (bars == 2 && !onsets.Contains(24) && onsets[^1] < 24) onsets.Add(24); // land on beat three of the second bar

        var list = new List<(int, int, int, float)>();
        int prev = _leadLast;
        for (int k = 0; k < onsets.Count; k++)
        {
            int st = onsets[k];
            var chord = st < 16 ? c0 : c1;
            var (scalePitches, chordTones) = PitchSets(chord, low, high);
            bool strong = st % 8 == 0;
            bool last = k == onsets.Count - 1;
            int p;
            if (last && answer)
            {
                // An answer comes home: the chord's root or third nearest to where the line is.
                int root = chord.RootIn(_r.Scale), third = Scale.Mod12(root + chord.Intervals[1]);
                // The range spans more than an octave, so a root and a third are always found in
                // it. For a sus chord the replaced note stands in for the third.
                p = Nearest(chordTones.Where(t => Scale.Mod12(t) == root || Scale.Mod12(t) == third), prev);
            }
            else if (strong || last)
            {
                // A draw of 0 to 4 becomes an aim between 4 semitones below and 4 above the last
                // pitch, which then snaps to a chord tone.
                int aim = prev + (pitch.Next(5) - 2) * 2;
                p = Nearest(chordTones, aim);
            }
            else
            {
                int idx = NearestIndex(scalePitches, prev);
                double r = pitch.NextDouble();
                int move = r < 0.15 ? 0 : r < 0.78 ? 1 : 2;
                int centre = (low + high) / 2;
                // More than 5 semitones off the centre the line is turned back towards it; nearer,
                // a coin decides.
                int dir = prev > centre + 5 ? -1 : prev < centre - 5 ? 1 : (pitch.Chance(0.5) ? 1 : -1);
                idx = Math.Clamp(idx + dir * move, 0, scalePitches.Count - 1);
                p = scalePitches[idx];
            }
            int next = k + 1 < onsets.Count ? onsets[k + 1] : steps;
            // Inner notes stop at 6 steps even if the next onset is later. The last may be longer
            // but ends 2 steps before the phrase does: alone at step 0 of a one-bar phrase it gets
            // 14.
            int len = Math.Min(next - st, last ? steps - st - 2 : 6);
            list.Add((st, Math.Max(1, len), p, strong ? 1f : 0.82f));
            prev = p;
        }
        _leadLast = prev;
        return list;
    }

    /// <summary>The scale's notes with the chord's own notes put in (a major V in minor raises the seventh), and the chord tones, in range.</summary>
    private (List<int> Scale, List<int> Chord) PitchSets(ChordSymbol chord, int low, int high)
    {
        var scalePcs = _r.Scale.Steps.Select(st => Scale.Mod12(_r.Scale.Tonic + st)).ToList();
        int root = chord.RootIn(_r.Scale);
        var chordPcs = chord.Intervals.Select(i => Scale.Mod12(root + i)).Distinct().ToList();
        foreach (int pc in chordPcs)
        {
            if (scalePcs.Contains(pc)) continue;
            // The default is -1 because 0 is itself a pitch class.
            int near = scalePcs.FirstOrDefault(x => Scale.Mod12(x - pc) == 1 || Scale.Mod12(pc - x) == 1, -1);
            if (near >= 0) scalePcs[scalePcs.IndexOf(near)] = pc; else scalePcs.Add(pc);
        }
        var sc = new List<int>();
        var ct = new List<int>();
        // Going upwards leaves both lists sorted, which Phrase relies on when it moves by index
        // along the scale.
        for (int m = low; m <= high; m++)
        {
            if (scalePcs.Contains(Scale.Mod12(m))) sc.Add(m);
            if (chordPcs.Contains(Scale.Mod12(m))) ct.Add(m);
        }
        return (sc, ct);
    }

    /// <summary>
    /// On a tie the earlier candidate wins, the lower one for a rising list: 60 and 64 with aim 62
    /// give 60. Without candidates the aim itself comes back.
    /// </summary>
    private static int Nearest(IEnumerable<int> candidates, int aim)
    {
        int best = aim, dist = int.MaxValue;
        foreach (int c in candidates)
        {
            int d = Math.Abs(c - aim);
            if (d < dist) { dist = d; best = c; }
        }
        return best;
    }

    private static int NearestIndex(List<int> list, int aim)
    {
        int best = 0;
        for (int i = 1; i < list.Count; i++) if (Math.Abs(list[i] - aim) < Math.Abs(list[best] - aim)) best = i;
        return best;
    }
}
