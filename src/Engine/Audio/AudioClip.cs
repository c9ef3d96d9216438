namespace Ironshift.Engine.Audio;

/// <summary>
/// A mono sound: float samples in -1..1 at a sample rate. Immutable once made. A clip can also be made on a
/// worker thread (<see cref="MadeLater"/>): until it is ready it has no samples, so whatever plays it stays
/// silent (an <see cref="AudioSource"/> asked to play it starts it once it is ready) and nothing waits for it.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private int _sampleRate;
    private readonly Task? _making;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000 to 192000 Hz");
        Name = name ?? "";
        _samples = samples;
        _sampleRate = sampleRate;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name ?? "";
        _sampleRate = ClipSynth.SampleRate;
        _making = Task.Run(() =>
        {
            float[] samples = [];
            try
            {
                var made = make();
                samples = made.Samples;
                _sampleRate = made.SampleRate;
            }
            catch (Exception e) { Fault = e; }
            Volatile.Write(ref _samples, samples);
        });
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces on a pool thread, starting now. It is
    /// silent until then; if <paramref name="make"/> throws, it stays silent for good and <see cref="Fault"/> says why.</summary>
    public static AudioClip MadeLater(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    public string Name { get; }

    /// <summary>The samples; none while the clip is still being made.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? [];

    public int SampleRate => _sampleRate;
    public int Channels => 1;
    public int SampleCount => Samples.Length;

    /// <summary>False only while a clip made later is still being made.</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    /// <summary>Why a clip made later has no samples, if making it failed.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>Blocks until the clip is ready (for worker threads and tools; the frame never waits) and returns it.</summary>
    public AudioClip WaitReady()
    {
        _making?.Wait();
        return this;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
