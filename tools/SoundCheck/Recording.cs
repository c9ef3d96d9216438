namespace Ironshift.Tools.SoundCheck;

/// <summary>A 16-bit stereo recording, as samples from -1 to 1, and what can be measured on it.</summary>
public sealed class Recording
{
    public readonly float[] Left, Right;
    public readonly int Rate;

    public Recording(float[] left, float[] right, int rate)
    {
        Left = left;
        Right = right;
        Rate = rate;
    }

    public int Frames => Left.Length;
    public double Seconds => (double)Frames / Rate;

    /// <summary>Reads a PCM WAV file (16-bit, one or two channels); a data chunk whose length was never written
    /// (the recorder was stopped hard) runs to the end of the file.</summary>
    public static Recording Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || b[0] != 'R' || b[8] != 'W') throw new InvalidDataException($"{path} is not a WAV file");
        int channels = 2, rate = 44100, bits = 16, at = 12;
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            long size = BitConverter.ToUInt32(b, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: {bits}-bit samples, 16 expected");
                long end = size == 0 || size == 0xFFFFFFFF || body + size > b.Length ? b.Length : body + size;
                int frames = (int)((end - body) / (2 * channels));
                var l = new float[frames];
                var r = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    int o = body + f * 2 * channels;
                    l[f] = BitConverter.ToInt16(b, o) / 32768f;
                    r[f] = channels > 1 ? BitConverter.ToInt16(b, o + 2) / 32768f : l[f];
                }
                return new Recording(l, r, rate);
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }

    public static double Db(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    /// <summary>The first frame any channel leaves digital silence (more than one step of 16 bits), or -1.</summary>
    public int FirstSound()
    {
        for (int f = 0; f < Frames; f++) if (Math.Abs(Left[f]) > 1.5f / 32768 || Math.Abs(Right[f]) > 1.5f / 32768) return f;
        return -1;
    }

    public double Peak(int from, int to)
    {
        (from, to) = Clip(from, to);
        double p = 0;
        for (int f = from; f < to; f++) p = Math.Max(p, Math.Max(Math.Abs(Left[f]), Math.Abs(Right[f])));
        return p;
    }

    /// <summary>RMS of one channel (0 left, 1 right) or both (-1).</summary>
    public double Rms(int from, int to, int channel = -1)
    {
        (from, to) = Clip(from, to);
        if (to <= from) return 0;
        double sum = 0;
        for (int f = from; f < to; f++)
        {
            double l = Left[f], r = Right[f];
            sum += channel switch { 0 => l * l, 1 => r * r, _ => 0.5 * (l * l + r * r) };
        }
        return Math.Sqrt(sum / (to - from));
    }

    /// <summary>The loudest RMS over blocks of <paramref name="blockSeconds"/> in the span.</summary>
    public double LoudestBlock(int from, int to, double blockSeconds = 0.02)
    {
        int block = Math.Max(1, (int)(blockSeconds * Rate));
        double best = 0;
        for (int f = from; f < to; f += block) best = Math.Max(best, Rms(f, Math.Min(to, f + block)));
        return best;
    }

    /// <summary>The longest run of digital silence (both channels within one step of zero) in the span, in frames,
    /// and where it starts.</summary>
    public (int Length, int At) LongestSilence(int from, int to)
    {
        (from, to) = Clip(from, to);
        int best = 0, bestAt = -1, run = 0;
        for (int f = from; f < to; f++)
        {
            bool silent = Math.Abs(Left[f]) <= 1.5f / 32768 && Math.Abs(Right[f]) <= 1.5f / 32768;
            run = silent ? run + 1 : 0;
            if (run > best) { best = run; bestAt = f - run + 1; }
        }
        return (best, bestAt);
    }

    /// <summary>Are the two channels ever different in the span?</summary>
    public bool ChannelsDiffer(int from, int to)
    {
        (from, to) = Clip(from, to);
        for (int f = from; f < to; f++) if (Left[f] != Right[f]) return true;
        return false;
    }

    private (int, int) Clip(int from, int to) => (Math.Clamp(from, 0, Frames), Math.Clamp(to, 0, Frames));
}

/// <summary>One voice the game's mixer played: its clip's name, the output frames it started and ended at (end
/// -1 when it was still sounding at the end), its volume, pan and pitch (1 where the trace does not say).</summary>
public sealed record TracedVoice(int Voice, string Name, long Start, long End, float Volume, float Pan, float Pitch = 1f);

/// <summary>A start the mixer folded into a voice already sounding (<paramref name="Into"/>, begun at <paramref name="Start"/>).</summary>
public sealed record TracedMerge(int Into, string Name, long Start, float Volume, float Pan);

/// <summary>What the game wrote with IRONSHIFT_SOUND_TRACE: its voices, the starts merged into them, and its clock
/// (game seconds against output frames mixed, in order).</summary>
public sealed record SoundTraceData(int Rate, List<TracedVoice> Voices, List<TracedMerge> Merges, List<(long Frame, double Seconds)> Clock)
{
    public void Deconstruct(out int rate, out List<TracedVoice> voices)
    {
        rate = Rate;
        voices = Voices;
    }

    /// <summary>The output frame the game's clock read <paramref name="seconds"/> at (between two clock lines, in
    /// proportion; before the first or after the last, from the nearest at the output's own rate), or null without a clock.</summary>
    public long? FrameAt(double seconds)
    {
        if (Clock.Count == 0) return null;
        int after = Clock.FindIndex(c => c.Seconds >= seconds);
        if (after < 0) return Clock[^1].Frame + (long)((seconds - Clock[^1].Seconds) * Rate);
        if (after == 0) return Math.Max(0, Clock[0].Frame - (long)((Clock[0].Seconds - seconds) * Rate));
        var (f0, s0) = Clock[after - 1];
        var (f1, s1) = Clock[after];
        return s1 > s0 ? f0 + (long)((f1 - f0) * (seconds - s0) / (s1 - s0)) : f1;
    }
}

/// <summary>The file the game writes with IRONSHIFT_SOUND_TRACE: "rate R", then "start FRAME VOICE VOLUME PAN PITCH NAME"
/// (older games: without the pitch),
/// "end FRAME VOICE NAME", "merge FRAME VOICE VOLUME PAN NAME" and "clock FRAME SECONDS" lines.</summary>
public static class SoundTrace
{
    public static SoundTraceData Read(string path)
    {
        int rate = 44100;
        var open = new Dictionary<int, (string Name, long Start, float Volume, float Pan, float Pitch)>();
        var voices = new List<TracedVoice>();
        var merges = new List<TracedMerge>();
        var clock = new List<(long, double)>();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ', 6);
            if (p[0] == "rate") rate = int.Parse(p[1], inv);
            else if (p[0] == "start" && p.Length == 6)
            {
                // The pitch comes before the name; a trace of an older game has none (a name never starts with a digit).
                var rest = p[5].Split(' ', 2);
                bool pitched = rest.Length == 2 && float.TryParse(rest[0], System.Globalization.NumberStyles.Float, inv, out _);
                open[int.Parse(p[2], inv)] = (pitched ? rest[1] : p[5], long.Parse(p[1], inv), float.Parse(p[3], inv), float.Parse(p[4], inv), pitched ? float.Parse(rest[0], inv) : 1f);
            }
            else if (p[0] == "merge" && p.Length == 6)
                merges.Add(new TracedMerge(int.Parse(p[2], inv), p[5], long.Parse(p[1], inv), float.Parse(p[3], inv), float.Parse(p[4], inv)));
            else if (p[0] == "clock" && p.Length == 3)
                clock.Add((long.Parse(p[1], inv), double.Parse(p[2], inv)));
            else if (p[0] == "end" && p.Length >= 4 && open.Remove(int.Parse(p[2], inv), out var s))
                voices.Add(new TracedVoice(int.Parse(p[2], inv), s.Name, s.Start, long.Parse(p[1], inv), s.Volume, s.Pan, s.Pitch));
        }
        foreach (var (voice, s) in open) voices.Add(new TracedVoice(voice, s.Name, s.Start, -1, s.Volume, s.Pan, s.Pitch));
        voices.Sort((a, b) => a.Start.CompareTo(b.Start));
        return new SoundTraceData(rate, voices, merges, clock);
    }
}
