using System.Globalization;
using System.Text;

namespace Ironshift.Tools.SoundCheck;

/// <summary>One kind of sound in a run: how often it played and how it came out in the recording.</summary>
public sealed record EventRow(string Name, int Count, int Present, double PeakDb, double RmsDb, double AboveBedDb, double Seconds);

/// <summary>A check on the recording and whether it held.</summary>
public sealed record Check(string Name, bool Passed, string Detail);

/// <summary>
/// Measures a recording against the trace of what the game played: each voice's stretch of the recording (found
/// by lining the first traced sound up with the first sound recorded), the whole run's peak, the two channels
/// of explosions off to one side, and silences in the music.
/// </summary>
public sealed class Analysis
{
    /// <summary>A sound counts as heard when its stretch peaks at least this high (the recording's floor is
    /// digital silence, about -96 dBFS, under the music at about -30).</summary>
    public const double AudibleDb = -60;

    /// <summary>Nothing may reach this (a sample at full scale, or within 0.1 dB of it).</summary>
    public const double FullScaleDb = -0.1;

    /// <summary>An explosion panned at least 0.3 to one side must be at least this much louder on that side (a pan
    /// of 0.3 gives 2.7 dB).</summary>
    public const double LeanDb = 1.5;

    /// <summary>An explosion is measured on its own when at least this share of its clip's energy is not accounted
    /// for by the other copies sounding with it.</summary>
    public const double MinDistinctness = 0.3;

    /// <summary>The longest silence allowed inside the music.</summary>
    public const double MaxMusicHoleSeconds = 0.005;

    /// <summary>Sounds that loop for as long as something lasts, measured over at most this much.</summary>
    private const double LongestWindow = 3;

    /// <summary>A kill cue counts as heard when it sounds its whole length and its own clip is in the recording at
    /// no less than this share of the level it was started at (about -9 dB: the limiter may take some of it at the
    /// loudest moment, never most of it).</summary>
    public const double KillHeardShare = 0.35;

    /// <summary>The moment several enemies go down at once must come within this much of the loudest
    /// <see cref="MomentSeconds"/> of the run: it is the heaviest moment the mix meets.</summary>
    public const double LoudestMomentReachDb = 1.0;

    /// <summary>Loudness is measured as RMS over this long (about what a listener hears as one moment).</summary>
    public const double MomentSeconds = 0.4;

    /// <summary>Kill cues starting within this of the first count as one moment.</summary>
    public const double AtOnceSeconds = 0.25;

    public readonly Recording Audio;
    public readonly List<TracedVoice> Voices;
    public readonly List<TracedMerge> Merges;
    public readonly long Offset;
    /// <summary>Kills the game's log counted ("Dead done" lines), when known.</summary>
    public readonly int? KillsLogged;
    private readonly Func<string, float[]?> _clips;

    /// <param name="clips">The samples of a clip by its name, where known (to find that clip's own sound in the mix).</param>
    /// <param name="merges">Starts the mixer folded into voices already sounding.</param>
    public Analysis(Recording audio, List<TracedVoice> voices, Func<string, float[]?>? clips = null, List<TracedMerge>? merges = null, int? killsLogged = null)
    {
        Audio = audio;
        Voices = voices;
        Merges = merges ?? new List<TracedMerge>();
        KillsLogged = killsLogged;
        _clips = clips ?? (_ => null);
        long firstTraced = long.MaxValue;
        foreach (var v in voices) if (v.Volume > 0.01f) firstTraced = Math.Min(firstTraced, v.Start);
        int firstHeard = audio.FirstSound();
        Offset = firstTraced == long.MaxValue || firstHeard < 0 ? 0 : firstHeard - firstTraced;
    }

    /// <summary>A run's recording against its trace, with the kills its log counted.</summary>
    public Analysis(Recording audio, SoundTraceData trace, IEnumerable<string>? log = null)
        : this(audio, trace.Voices, GameClips.Samples, trace.Merges, log == null ? null : KillsIn(log)) { }

    public (int From, int To) Window(TracedVoice v)
    {
        long from = v.Start + Offset;
        long longest = (long)(LongestWindow * Audio.Rate);
        long to = v.End >= 0 ? Math.Min(v.End + Offset, from + longest) : from + longest;
        return ((int)Math.Clamp(from, 0, Audio.Frames), (int)Math.Clamp(to, 0, Audio.Frames));
    }

    public List<EventRow> Events()
    {
        var rows = new List<EventRow>();
        foreach (var group in Voices.Where(v => v.Volume > 0.001f).GroupBy(v => v.Name).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var peaks = new List<double>();
            var rmss = new List<double>();
            var beds = new List<double>();
            var lengths = new List<double>();
            int present = 0, count = 0;
            foreach (var v in group)
            {
                var (from, to) = Window(v);
                if (to - from < Audio.Rate / 200) continue; // started as the recording ended
                count++;
                double peak = Recording.Db(Audio.Peak(from, to));
                if (peak >= AudibleDb) present++;
                peaks.Add(peak);
                rmss.Add(Recording.Db(Audio.Rms(from, to)));
                double bed = Audio.Rms(from - Audio.Rate / 5, from);
                beds.Add(Recording.Db(Audio.LoudestBlock(from, to)) - Recording.Db(Math.Max(bed, 1.0 / 32768)));
                lengths.Add((double)(to - from) / Audio.Rate);
            }
            if (count == 0) continue;
            rows.Add(new EventRow(group.Key, count, present, Median(peaks), Median(rmss), Median(beds), Median(lengths)));
        }
        return rows;
    }

    public List<Check> Checks()
    {
        var checks = new List<Check>();
        var events = Events();
        var missing = events.Where(e => e.Present < e.Count).Select(e => $"{e.Name} {e.Present}/{e.Count}").ToList();
        checks.Add(new Check("every sound played is heard above the floor", missing.Count == 0 && events.Count > 0,
            missing.Count == 0 ? $"{events.Sum(e => e.Count)} sounds of {events.Count} kinds, each peaking above {AudibleDb} dBFS" : "not heard: " + string.Join(", ", missing)));

        double peak = Recording.Db(Audio.Peak(0, Audio.Frames));
        checks.Add(new Check("nothing at full scale", peak < FullScaleDb, $"peak {F(peak)} dBFS"));

        // An explosion's own sound, found in each channel by matching the clip against the recording where it
        // started: its level in the left and right channels, whatever else plays at the time.
        var boom = _clips("explosion");
        var sideways = Voices.Where(v => v.Name == "explosion" && Math.Abs(v.Pan) >= 0.3f && v.Volume > 0.02f)
            .Where(v => Window(v) is var (from, to) && to - from >= Audio.Rate / 10).ToList();
        // Only those that can be told apart: a copy a few milliseconds from another at the same pitch (everything
        // going up at once) cannot be in the recording; the mixer's own tests keep each of those on its side.
        int alike = boom is { Length: > 0 } ? sideways.RemoveAll(v => Distinctness(v, boom) < MinDistinctness) : 0;
        if (sideways.Count > 0 && boom is { Length: > 0 })
        {
            int leaning = 0;
            double least = double.MaxValue, most = double.MinValue;
            var wrong = new List<string>();
            foreach (var v in sideways)
            {
                var (left, right) = Levels(v, boom);
                double side = Recording.Db(v.Pan > 0 ? right : left) - Recording.Db(v.Pan > 0 ? left : right);
                least = Math.Min(least, side);
                most = Math.Max(most, side);
                if (side >= LeanDb) leaning++;
                else wrong.Add($"{F((double)(v.Start + Offset) / Audio.Rate)} s pan {v.Pan.ToString("0.00", CultureInfo.InvariantCulture)}: {F(side)} dB");
            }
            checks.Add(new Check("an explosion off to one side is louder on that side", leaning == sideways.Count,
                $"{leaning}/{sideways.Count} explosions off to a side are at least {F(LeanDb)} dB louder on that side (from {F(least)} to {F(most)} dB)" +
                (alike > 0 ? $"; {alike} too like another copy sounding with it to be told apart" : "") +
                (wrong.Count > 0 ? "; not: " + string.Join(", ", wrong) : "")));
        }

        if (KillCheck() is { } kills) checks.Add(kills);

        var music = Voices.Where(v => v.Name.EndsWith("music", StringComparison.Ordinal)).ToList();
        if (music.Count > 0)
        {
            // From the first music to the last music's end (or the end of the recording), less the fades at the ends.
            int from = (int)Math.Clamp(music.Min(v => v.Start) + Offset + Audio.Rate / 2, 0, Audio.Frames);
            long lastEnd = music.Any(v => v.End < 0) ? Audio.Frames - Audio.Rate / 2 : music.Max(v => v.End) + Offset - 2 * Audio.Rate;
            int to = (int)Math.Clamp(lastEnd, 0, Audio.Frames);
            var (hole, at) = Audio.LongestSilence(from, to);
            double seconds = (double)hole / Audio.Rate;
            checks.Add(new Check("no hole in the music", seconds <= MaxMusicHoleSeconds && to > from,
                $"longest silence {F(seconds * 1000)} ms" + (at >= 0 && hole > 0 ? $" at {F((double)at / Audio.Rate)} s" : "") + $" over {F((double)(to - from) / Audio.Rate)} s of music"));
        }
        return checks;
    }

    /// <summary>Kill lines counted by the game's log.</summary>
    public static int KillsIn(IEnumerable<string> log) => log.Count(l => l.EndsWith("Dead done", StringComparison.Ordinal));

    /// <summary>
    /// Every kill has its cue (a voice of its own or folded into another kill's), each cue voice is in the recording
    /// at no less than <see cref="KillHeardShare"/> of its level, and where several go down at once that moment is
    /// within <see cref="LoudestMomentReachDb"/> of the loudest of the run. Null when the run has no kill.
    /// </summary>
    public Check? KillCheck()
    {
        var kills = Voices.Where(v => v.Name == "kill" && v.Volume > 0.001f).ToList();
        var folded = Merges.Where(m => m.Name == "kill").ToList();
        int cues = kills.Count + folded.Count;
        if (cues == 0 && KillsLogged is null or 0) return null;
        var faults = new List<string>();
        if (KillsLogged is int logged && logged != cues) faults.Add($"{cues} kill cues for {logged} kills in the log");

        var clip = _clips("kill");
        double least = double.MaxValue;
        int heard = 0, cut = 0;
        foreach (var v in kills)
        {
            double share = 1;
            if (clip is { Length: > 0 })
            {
                var (l, r) = Levels(v, clip);
                share = Math.Max(l, r) / v.Volume;
                // Ended before its clip did (another sound took its voice, a scene change stopped it); 5 % spare
                // for a trace that does not tell the pitch (a same-frame copy plays 3 % off).
                if (v.End >= 0 && v.End - v.Start < 0.95 * clip.Length / Math.Max(0.25, v.Pitch)) { cut++; share = 0; }
            }
            else if (Recording.Db(Audio.Peak(Window(v).From, Window(v).To)) < AudibleDb) share = 0;
            least = Math.Min(least, share);
            if (share >= KillHeardShare) heard++;
        }
        if (heard < kills.Count)
            faults.Add($"{kills.Count - heard} of {kills.Count} kill cues not heard" + (cut > 0 ? $" ({cut} cut short)" : "") + $" (the faintest at {F(Recording.Db(least))} dB of its level)");

        // The moment the most kills start together.
        long at = -1;
        int most = 0;
        long reach = (long)(AtOnceSeconds * Audio.Rate);
        var starts = kills.Select(k => k.Start).Concat(folded.Select(m => m.Start)).OrderBy(x => x).ToList();
        for (int i = 0; i < starts.Count; i++)
        {
            int n = 0;
            for (int j = i; j < starts.Count && starts[j] - starts[i] <= reach; j++) n++;
            if (n > most) { most = n; at = starts[i]; }
        }
        string moment = "";
        if (most >= 3)
        {
            var (loudest, loudestAt) = LoudestMoment(0, Audio.Frames);
            int from = (int)Math.Clamp(at + Offset, 0, Audio.Frames);
            var (there, _) = LoudestMoment(from, from + (int)(0.6 * Audio.Rate));
            moment = $"; {most} down at once at {F((double)from / Audio.Rate)} s: {F(there)} dB RMS over {MomentSeconds} s, the run's loudest {F(loudest)} dB at {F((double)loudestAt / Audio.Rate)} s";
            if (there < loudest - LoudestMomentReachDb) faults.Add($"{most} kills at once are {F(loudest - there)} dB under the run's loudest moment");
        }
        string detail = $"{cues} kill cues for {(KillsLogged is int k ? k.ToString(CultureInfo.InvariantCulture) : "?")} kills logged ({folded.Count} folded into another), {heard}/{kills.Count} cue voices heard" +
                        (kills.Count > 0 && clip != null ? $" (the faintest at {F(Recording.Db(least))} dB of its level)" : "") + moment;
        return new Check("every kill heard, several at once the loudest moment", faults.Count == 0, faults.Count == 0 ? detail : string.Join("; ", faults) + " — " + detail);
    }

    /// <summary>The loudest RMS over <see cref="MomentSeconds"/> of a window starting in the span (in steps of 50 ms),
    /// in dBFS, and where it starts.</summary>
    public (double Db, int At) LoudestMoment(int from, int to)
    {
        int length = (int)(MomentSeconds * Audio.Rate), step = Audio.Rate / 20;
        double best = 0;
        int bestAt = from;
        for (int f = Math.Max(0, from); f < to && f + length <= Audio.Frames; f += step)
        {
            double rms = Audio.Rms(f, f + length);
            if (rms > best) { best = rms; bestAt = f; }
        }
        return (Recording.Db(best), bestAt);
    }

    /// <summary>How strongly the voice's own clip (at the voice's pitch) is in each channel over its first 0.4 s, as a
    /// gain: the clip matched against the recording at the lag (within 3 ms of the trace) where it fits best. Other
    /// copies of the same clip sounding over that stretch (a volley, everything going up at once) are fitted with it
    /// (least squares, one gain per copy), so a louder copy a few milliseconds away on the other side is not taken
    /// for this one.</summary>
    public (double Left, double Right) Levels(TracedVoice v, float[] clip)
    {
        var own = Math.Abs(v.Pitch - 1f) > 1e-4f ? Resampled(clip, v.Pitch) : clip;
        var (from, whole) = Window(v);
        int n = Math.Min(Math.Min(own.Length, whole - from), (int)(0.4 * Audio.Rate));
        if (n <= 0) return (0, 0);
        var copies = CopiesOver(v, own, clip, n);
        // Alone, the clip is slid a few milliseconds to where it fits best; among other copies of it that would
        // pull it towards a louder one, so there the trace's own frame is kept.
        int reach = copies.Count == 1 ? (int)(0.003 * Audio.Rate) : 0, bestLag = 0;
        double best = double.MinValue;
        for (int lag = -reach; lag <= reach; lag++)
        {
            double fit = 0;
            int at = from + lag;
            if (at < 0 || at + n > Audio.Frames) continue;
            for (int i = 0; i < n; i++) fit += own[i] * (double)(Audio.Left[at + i] + Audio.Right[at + i]);
            if (fit > best) { best = fit; bestLag = lag; }
        }
        int start = from + bestLag;
        if (start < 0 || start + n > Audio.Frames) return (1e-9, 1e-9);
        return (Math.Max(Fit(copies, Audio.Left, start, n), 1e-9), Math.Max(Fit(copies, Audio.Right, start, n), 1e-9));
    }

    /// <summary>How far the voice's clip can be told apart from the other copies of it sounding over its first
    /// 0.4 s: the share of its energy that they cannot account for (1 alone, near 0 for a copy a few milliseconds
    /// from another at the same pitch).</summary>
    public double Distinctness(TracedVoice v, float[] clip)
    {
        var own = Math.Abs(v.Pitch - 1f) > 1e-4f ? Resampled(clip, v.Pitch) : clip;
        var (from, whole) = Window(v);
        int n = Math.Min(Math.Min(own.Length, whole - from), (int)(0.4 * Audio.Rate));
        if (n <= 0) return 0;
        var copies = CopiesOver(v, own, clip, n);
        if (copies.Count == 1) return 1;
        double energy = 0;
        foreach (var x in copies[0]) energy += x * x;
        var unit = new double[copies.Count];
        unit[0] = 1;
        double inverse = Solve(copies, unit);
        return inverse > 0 && energy > 0 ? Math.Min(1, 1 / (inverse * energy)) : 0;
    }

    // The copies of the clip over the voice's stretch, the voice's own first, each placed where it sounds (the same
    // lag for all: it is the trace's offset that is out, not one voice).
    private List<double[]> CopiesOver(TracedVoice v, float[] own, float[] clip, int n)
    {
        var copies = new List<double[]> { Placed(own, 0, n) };
        foreach (var o in Voices)
        {
            if (ReferenceEquals(o, v) || o.Name != v.Name || o.Volume <= 0.001f) continue;
            long shift = o.Start - v.Start;
            if (shift <= -clip.Length || shift >= n) continue;
            copies.Add(Placed(Math.Abs(o.Pitch - 1f) > 1e-4f ? Resampled(clip, o.Pitch) : clip, (int)shift, n));
        }
        return copies;
    }

    /// <summary>The clip as it sounds over n frames from a point <paramref name="shift"/> frames before its start.</summary>
    private static double[] Placed(float[] clip, int shift, int n)
    {
        var placed = new double[n];
        for (int i = Math.Max(0, shift); i < n; i++)
        {
            int k = i - shift;
            if (k >= clip.Length) break;
            placed[i] = clip[k];
        }
        return placed;
    }

    /// <summary>The first copy's gain in the least-squares fit of all the copies to the channel over n frames from <paramref name="start"/>.</summary>
    private static double Fit(List<double[]> copies, float[] channel, int start, int n)
    {
        var rhs = new double[copies.Count];
        for (int p = 0; p < copies.Count; p++)
        {
            double y = 0;
            for (int i = 0; i < n; i++) y += copies[p][i] * channel[start + i];
            rhs[p] = y;
        }
        return Solve(copies, rhs);
    }

    /// <summary>The first unknown of G x = rhs, G the copies' products with each other (Gauss-Jordan, partial pivots).</summary>
    private static double Solve(List<double[]> copies, double[] rhs)
    {
        int k = copies.Count, n = copies[0].Length;
        var a = new double[k, k + 1];
        for (int p = 0; p < k; p++)
        {
            for (int q = p; q < k; q++)
            {
                double sum = 0;
                for (int i = 0; i < n; i++) sum += copies[p][i] * copies[q][i];
                a[p, q] = a[q, p] = sum;
            }
            a[p, k] = rhs[p];
        }
        for (int col = 0; col < k; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < k; r++) if (Math.Abs(a[r, col]) > Math.Abs(a[pivot, col])) pivot = r;
            if (Math.Abs(a[pivot, col]) < 1e-12) continue;
            if (pivot != col) for (int c = 0; c <= k; c++) (a[col, c], a[pivot, c]) = (a[pivot, c], a[col, c]);
            for (int r = 0; r < k; r++)
            {
                if (r == col) continue;
                double f = a[r, col] / a[col, col];
                if (f == 0) continue;
                for (int c = col; c <= k; c++) a[r, c] -= f * a[col, c];
            }
        }
        return Math.Abs(a[0, 0]) < 1e-12 ? 0 : a[0, k] / a[0, 0];
    }

    private static float[] Resampled(float[] clip, double pitch)
    {
        var resampled = new float[(int)(clip.Length / pitch)];
        for (int i = 0; i < resampled.Length; i++)
        {
            double x = i * pitch;
            int a = (int)x;
            float b = a + 1 < clip.Length ? clip[a + 1] : 0f;
            resampled[i] = a < clip.Length ? clip[a] + (b - clip[a]) * (float)(x - a) : 0f;
        }
        return resampled;
    }

    public static string Table(IEnumerable<EventRow> rows)
    {
        var s = new StringBuilder();
        s.AppendLine("| sound | played | heard | peak dBFS | RMS dBFS | above the bed dB | length s |");
        s.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            s.AppendLine($"| {r.Name} | {r.Count} | {r.Present} | {F(r.PeakDb)} | {F(r.RmsDb)} | {F(r.AboveBedDb)} | {F(r.Seconds)} |");
        return s.ToString();
    }

    /// <summary>Peak and RMS of named stretches of the recording (seconds from its start), for runs without a trace.</summary>
    public static string PhaseTable(Recording audio, IEnumerable<(string Name, double From, double To)> phases)
    {
        var s = new StringBuilder();
        s.AppendLine("| stretch | from s | to s | peak dBFS | RMS dBFS | left and right differ |");
        s.AppendLine("|---|---:|---:|---:|---:|---|");
        foreach (var (name, from, to) in phases)
        {
            int a = (int)(from * audio.Rate), b = (int)(to * audio.Rate);
            s.AppendLine($"| {name} | {F(from)} | {F(to)} | {F(Recording.Db(audio.Peak(a, b)))} | {F(Recording.Db(audio.Rms(a, b)))} | {(audio.ChannelsDiffer(a, b) ? "yes" : "no")} |");
        }
        return s.ToString();
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    public static string F(double v) => double.IsNegativeInfinity(v) ? "-inf" : v.ToString("0.0", CultureInfo.InvariantCulture);
}
