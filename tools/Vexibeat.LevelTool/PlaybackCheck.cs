namespace Vexibeat.LevelTool;

/// <summary>
/// Compares a recording of what the game played with the song's own render: where the song starts in the
/// recording, runs of digital silence the render does not have (dropouts), jumps of the song against the
/// recording (skips and stalls), the playback rate, and, against the wall-clock stamps of the recording and
/// of the game's play trace, how far the song time the game played to was from the sound at that moment.
/// Both signals are interleaved 16-bit stereo at <see cref="Rate"/>.
/// </summary>
public sealed class PlaybackCheck
{
    public const int Rate = 44100;
    /// <summary>A run of exact silence longer than this that the render lacks is a dropout.</summary>
    public const double DropoutSeconds = 0.005;
    /// <summary>The start of the song fades in from nothing; its quiet beginning is not judged.</summary>
    public const double FadeInSeconds = 2.5;
    /// <summary>Length of the pieces the song is found in along the recording.</summary>
    private const int SegmentFrames = 4096;
    private const int SegmentStepFrames = Rate / 2;
    /// <summary>How far a piece may sit from where the last one was found (a skip or stall beyond is searched for anew).</summary>
    private const int TrackFrames = 300;
    private const int EnvelopeFrames = 441;

    public sealed record Dropout(double RecordingSeconds, double Seconds);
    public sealed record Jump(double RecordingSeconds, double Seconds);
    public sealed record TraceRow(double SongTime, double Wall);

    public sealed record Result(
        bool Found, double SongStartInRecording, double SongSeconds, double RecordingSeconds,
        IReadOnlyList<Dropout> Dropouts, IReadOnlyList<Jump> Jumps, double Rate, double WallRate,
        IReadOnlyList<double> PhaseErrors, int Segments)
    {
        /// <summary>Per drawn frame: the song time the picture showed less the song time heard then (+: picture ahead).</summary>
        public IReadOnlyList<double> PictureErrors { get; init; } = [];
        public double Median => Percentile(PhaseErrors, 0.5);
        public double P95 => Percentile(PhaseErrors.Select(Math.Abs).ToList(), 0.95);
        public double MaxAbs => PhaseErrors.Count == 0 ? double.NaN : PhaseErrors.Max(Math.Abs);
    }

    /// <summary>
    /// <paramref name="stamps"/>: (frames received so far, Unix seconds when they arrived) while recording;
    /// <paramref name="rows"/>: the trace's events with their song time and wall time.
    /// </summary>
    public static Result Analyse(short[] recording, short[] render, IReadOnlyList<(long Frames, double Wall)> stamps, IReadOnlyList<TraceRow> rows,
        double endWall = double.NaN, IReadOnlyList<TraceRow>? frames = null)
    {
        var rec = Mono(recording);
        var ren = Mono(render);
        var empty = new Result(false, double.NaN, 0, rec.Length / (double)Rate, [], [], double.NaN, double.NaN, [], 0);
        if (rec.Length < SegmentFrames * 2 || ren.Length < SegmentFrames * 2) return empty;

        // The recording's own clock against the wall: the earliest arrival of each stretch is the least delayed.
        double wall0 = double.NaN, wallRate = double.NaN;
        if (stamps.Count >= 2)
        {
            wall0 = stamps.Min(s => s.Wall - s.Frames / (double)Rate);
            var first = stamps[0];
            var last = stamps[^1];
            if (last.Frames > first.Frames) wallRate = (last.Frames - first.Frames) / (double)Rate / (last.Wall - first.Wall);
        }
        // The music ends with the run (a death fades it out): nothing after that is judged.
        long endFrame = rec.Length;
        if (!double.IsNaN(endWall) && !double.IsNaN(wall0)) endFrame = Math.Clamp((long)((endWall - wall0) * Rate), 0, rec.Length);
        Array.Resize(ref rec, (int)endFrame);
        if (rec.Length < SegmentFrames * 2) return empty;

        long coarse = StartLag(rec, ren);
        bool debug = Environment.GetEnvironmentVariable("VEXIBEAT_CHECK_DEBUG") == "1";
        if (debug) Console.Error.WriteLine($"coarse lag {coarse} ({coarse / (double)Rate:0.000} s), rec {rec.Length}, ren {ren.Length}");
        // Follow the song along the recording, piece by piece: lag = recording frame − song frame.
        var found = new List<(long RecFrame, long Lag)>();
        var jumps = new List<Jump>();
        long lag = coarse;
        for (long at = Math.Max(0, coarse) + (long)(FadeInSeconds * Rate); at + SegmentFrames <= rec.Length; at += SegmentStepFrames)
        {
            if (at - lag + SegmentFrames > ren.Length) break;
            if (IsQuiet(ren, at - lag, SegmentFrames)) continue;
            var (best, score) = BestLag(rec, ren, at, lag - TrackFrames, lag + TrackFrames);
            if (debug) Console.Error.WriteLine($"at {at / (double)Rate:0.000}: lag {best} score {score:0.0000}");
            if (score < 0.95)
            {
                // Lost it: a skip or a stall beyond the tracking window; look again half a second either way.
                (best, score) = BestLag(rec, ren, at, lag - Rate / 2, lag + Rate / 2);
                if (score < 0.95) continue;
            }
            if (found.Count > 0 && Math.Abs(best - found[^1].Lag) > Rate / 1000)
                jumps.Add(new Jump(at / (double)Rate, (best - found[^1].Lag) / (double)Rate));
            found.Add((at, best));
            lag = best;
        }
        if (found.Count == 0) return empty with { SongStartInRecording = coarse / (double)Rate };

        double start = found[0].Lag / (double)Rate;
        // Rate: song frames per recording frame over the whole stretch, jumps left out (they are counted apart).
        double songAdvance = 0, recAdvance = 0;
        for (int i = 1; i < found.Count; i++)
        {
            long dRec = found[i].RecFrame - found[i - 1].RecFrame;
            long dLag = found[i].Lag - found[i - 1].Lag;
            if (Math.Abs(dLag) > Rate / 1000) continue;
            recAdvance += dRec;
            songAdvance += dRec - dLag;
        }
        double rate = recAdvance > 0 ? songAdvance / recAdvance : double.NaN;

        var dropouts = FindDropouts(rec, ren, found);

        List<double> Errors(IReadOnlyList<TraceRow> events)
        {
            var errors = new List<double>();
            if (double.IsNaN(wall0)) return errors;
            foreach (var row in events)
            {
                double recFrame = (row.Wall - wall0) * Rate;
                if (recFrame < found[0].RecFrame || recFrame > found[^1].RecFrame + SegmentStepFrames) continue;
                double heard = (recFrame - LagAt(found, recFrame)) / Rate;
                errors.Add(row.SongTime - heard);
            }
            return errors;
        }
        double songSeconds = (found[^1].RecFrame - found[^1].Lag) / (double)Rate;
        return new Result(true, start, songSeconds, rec.Length / (double)Rate, dropouts, jumps, rate, wallRate, Errors(rows), found.Count)
        {
            PictureErrors = frames is null ? [] : Errors(frames),
        };
    }

    private static double LagAt(List<(long RecFrame, long Lag)> found, double recFrame)
    {
        int i = found.FindLastIndex(f => f.RecFrame <= recFrame);
        return i < 0 ? found[0].Lag : found[i].Lag;
    }

    private static List<Dropout> FindDropouts(float[] rec, float[] ren, List<(long RecFrame, long Lag)> found)
    {
        var list = new List<Dropout>();
        int minRun = (int)Math.Ceiling(DropoutSeconds * Rate);
        long from = found[0].RecFrame, to = found[^1].RecFrame + SegmentFrames;
        long run = 0;
        for (long i = from; i < Math.Min(to, rec.Length); i++)
        {
            if (rec[i] == 0f) { run++; continue; }
            if (run > minRun) CheckRun(i - run, run);
            run = 0;
        }
        if (run > minRun) CheckRun(to - run, run);
        return list;

        void CheckRun(long begin, long length)
        {
            long songAt = begin - (long)LagAt(found, begin);
            // Silence the song itself has is no dropout.
            bool renderSilent = songAt >= 0 && songAt + length <= ren.Length && IsSilent(ren, songAt, (int)length);
            if (!renderSilent) list.Add(new Dropout(begin / (double)Rate, length / (double)Rate));
        }
    }

    private static bool IsSilent(float[] x, long at, int n)
    {
        for (long i = at; i < at + n; i++) if (x[i] != 0f) return false;
        return true;
    }

    private static bool IsQuiet(float[] x, long at, int n)
    {
        if (at < 0 || at + n > x.Length) return true;
        double sum = 0;
        for (long i = at; i < at + n; i++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / n) < 100;
    }

    // The lag, within [lo, hi], at which the recording's piece at recAt matches the song best (normalised correlation).
    private static (long Lag, double Score) BestLag(float[] rec, float[] ren, long recAt, long lo, long hi)
    {
        long bestLag = lo;
        double best = double.NegativeInfinity;
        double recEnergy = 0;
        for (int k = 0; k < SegmentFrames; k++) recEnergy += rec[recAt + k] * (double)rec[recAt + k];
        if (recEnergy <= 0) return (lo, 0);
        for (long l = lo; l <= hi; l++)
        {
            long s = recAt - l;
            if (s < 0 || s + SegmentFrames > ren.Length) continue;
            double dot = 0, e = 0;
            for (int k = 0; k < SegmentFrames; k++)
            {
                float r = ren[s + k];
                dot += rec[recAt + k] * r;
                e += r * (double)r;
            }
            if (e <= 0) continue;
            double score = dot / Math.Sqrt(recEnergy * e);
            if (score > best) { best = score; bestLag = l; }
        }
        return (bestLag, best);
    }

    // Where the song sits in the recording: the loudness envelopes laid over each other give a few
    // candidates to about 10 ms (music repeats itself, so the best of them need not be right), and the one
    // whose samples match best wins, to the sample.
    private static long StartLag(float[] rec, float[] ren)
    {
        var a = Envelope(rec);
        var b = Envelope(ren);
        var scores = new List<(int Lag, double Dot)>();
        // Energies of every stretch from prefix sums, so each lag's match is normalised over its own overlap.
        var ea = Prefix(a);
        var eb = Prefix(b);
        int minOverlap = Math.Min(MinOverlapBlocks, Math.Min(a.Length, b.Length) / 2);
        for (int l = -b.Length + 1; l <= a.Length - 1; l++)
        {
            double dot = 0;
            int k0 = Math.Max(0, -l), k1 = Math.Min(b.Length, a.Length - l);
            if (k1 - k0 < minOverlap) continue;
            for (int k = k0; k < k1; k++) dot += a[k + l] * b[k];
            double norm = Math.Sqrt((ea[k1 + l] - ea[k0 + l]) * (eb[k1] - eb[k0]));
            if (norm > 0) scores.Add((l, dot / norm));
        }
        long bestLag = 0;
        double best = double.NegativeInfinity;
        // Distinct peaks only: the neighbours of one peak are the same candidate.
        var candidates = new List<int>();
        foreach (var (l, _) in scores.OrderByDescending(x => x.Dot))
        {
            if (candidates.Any(c => Math.Abs(c - l) < 20)) continue;
            candidates.Add(l);
            if (candidates.Count == 32) break;
        }
        foreach (var l in candidates)
        {
            long lag = (long)l * EnvelopeFrames;
            // A loud stretch of song that the recording holds under this lag.
            for (long songAt = 0; songAt + SegmentFrames < ren.Length; songAt += SegmentStepFrames)
            {
                long recAt = songAt + lag;
                if (recAt < 0 || recAt + SegmentFrames > rec.Length || IsQuiet(ren, songAt, SegmentFrames) || IsQuiet(rec, recAt, SegmentFrames)) continue;
                var (fine, score) = BestLag(rec, ren, recAt, lag - EnvelopeFrames * 2, lag + EnvelopeFrames * 2);
                if (score > best) { best = score; bestLag = fine; }
                break;
            }
        }
        return bestLag;
    }

    /// <summary>Shortest overlap of song and recording a start is looked for in (5 s of envelope blocks).</summary>
    private const int MinOverlapBlocks = 500;

    private static double[] Prefix(double[] x)
    {
        var p = new double[x.Length + 1];
        for (int i = 0; i < x.Length; i++) p[i + 1] = p[i] + x[i] * x[i];
        return p;
    }

    // Loudness per 10 ms, its rise from one block to the next: onsets line up sharply, and their strength,
    // which a logarithm would flatten, tells one beat from the next.
    private static double[] Envelope(float[] x)
    {
        int n = x.Length / EnvelopeFrames;
        var e = new double[n];
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            for (int k = 0; k < EnvelopeFrames; k++) { float v = x[i * EnvelopeFrames + k]; s += v * (double)v; }
            e[i] = Math.Sqrt(s / EnvelopeFrames);
        }
        var d = new double[n];
        for (int i = 1; i < n; i++) d[i] = Math.Max(0, e[i] - e[i - 1]);
        return d;
    }

    private static float[] Mono(short[] stereo)
    {
        var m = new float[stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = (stereo[2 * i] + stereo[2 * i + 1]) * 0.5f;
        return m;
    }

    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        double pos = q * (sorted.Length - 1);
        int i = (int)Math.Floor(pos);
        int j = Math.Min(i + 1, sorted.Length - 1);
        return sorted[i] + (sorted[j] - sorted[i]) * (pos - i);
    }
}
