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

    /// <summary>The longest silence allowed inside the music.</summary>
    public const double MaxMusicHoleSeconds = 0.005;

    /// <summary>Sounds that loop for as long as something lasts, measured over at most this much.</summary>
    private const double LongestWindow = 3;

    public readonly Recording Audio;
    public readonly List<TracedVoice> Voices;
    public readonly long Offset;
    private readonly Func<string, float[]?> _clips;

    /// <param name="clips">The samples of a clip by its name, where known (to find that clip's own sound in the mix).</param>
    public Analysis(Recording audio, List<TracedVoice> voices, Func<string, float[]?>? clips = null)
    {
        Audio = audio;
        Voices = voices;
        _clips = clips ?? (_ => null);
        long firstTraced = long.MaxValue;
        foreach (var v in voices) if (v.Volume > 0.01f) firstTraced = Math.Min(firstTraced, v.Start);
        int firstHeard = audio.FirstSound();
        Offset = firstTraced == long.MaxValue || firstHeard < 0 ? 0 : firstHeard - firstTraced;
    }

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
        var sideways = Voices.Where(v => v.Name == "explosion" && Math.Abs(v.Pan) >= 0.3f && v.Volume > 0.02f)
            .Where(v => Window(v) is var (from, to) && to - from >= Audio.Rate / 10).ToList();
        if (sideways.Count > 0 && _clips("explosion") is { Length: > 0 } boom)
        {
            int leaning = 0;
            double least = double.MaxValue, most = double.MinValue;
            foreach (var v in sideways)
            {
                var (left, right) = Levels(v, boom);
                double side = Recording.Db(v.Pan > 0 ? right : left) - Recording.Db(v.Pan > 0 ? left : right);
                least = Math.Min(least, side);
                most = Math.Max(most, side);
                if (side >= LeanDb) leaning++;
            }
            checks.Add(new Check("an explosion off to one side is louder on that side", leaning == sideways.Count,
                $"{leaning}/{sideways.Count} explosions off to a side are at least {F(LeanDb)} dB louder on that side (from {F(least)} to {F(most)} dB)"));
        }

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

    /// <summary>How strongly the voice's own clip is in each channel over its first 0.4 s: the clip matched against
    /// the recording at the lag (within 3 ms of the trace) where it fits best, as a gain.</summary>
    public (double Left, double Right) Levels(TracedVoice v, float[] clip)
    {
        var (from, whole) = Window(v);
        int n = Math.Min(Math.Min(clip.Length, whole - from), (int)(0.4 * Audio.Rate));
        if (n <= 0) return (0, 0);
        double energy = 0;
        for (int i = 0; i < n; i++) energy += (double)clip[i] * clip[i];
        int reach = (int)(0.003 * Audio.Rate), bestLag = 0;
        double best = double.MinValue;
        for (int lag = -reach; lag <= reach; lag++)
        {
            double fit = 0;
            int at = from + lag;
            if (at < 0 || at + n > Audio.Frames) continue;
            for (int i = 0; i < n; i++) fit += clip[i] * (double)(Audio.Left[at + i] + Audio.Right[at + i]);
            if (fit > best) { best = fit; bestLag = lag; }
        }
        double l = 0, r = 0;
        int start = from + bestLag;
        for (int i = 0; i < n; i++)
        {
            l += clip[i] * (double)Audio.Left[start + i];
            r += clip[i] * (double)Audio.Right[start + i];
        }
        return (Math.Max(l / energy, 1e-9), Math.Max(r / energy, 1e-9));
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
