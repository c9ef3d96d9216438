namespace Ironshift.Engine.Audio;

/// <summary>
/// A mono sound: float samples in -1..1 at a sample rate. Immutable once made. A clip can also be made on a
/// thread of its own (<see cref="MadeLater"/>): until it is ready it has no samples, so whatever plays it stays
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
        _make = make;
        _done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _making = _done.Task;
        ClipMaker.Enqueue(this);
    }

    private Func<AudioClip>? _make;
    private readonly TaskCompletionSource? _done;
    private int _started;

    // Makes the samples once, on whichever thread gets here first.
    private void MakeNow()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        float[] samples = [];
        try
        {
            var made = _make!();
            samples = made.Samples;
            _sampleRate = made.SampleRate;
        }
        catch (Exception e) { Fault = e; }
        _make = null;
        Volatile.Write(ref _samples, samples);
        _done!.SetResult();
    }

    /// <summary>One thread of its own, below normal priority, makes the clips one after another in the order asked
    /// for: the pool's threads stay free for the loads a frame does wait on (pictures, scenes). A recipe that needs
    /// another clip still queued makes that one first, in its place.</summary>
    private static class ClipMaker
    {
        private static readonly System.Collections.Concurrent.BlockingCollection<AudioClip> Work = new();

        [ThreadStatic] private static bool t_isMaker;

        static ClipMaker()
        {
            var thread = new Thread(() =>
            {
                t_isMaker = true;
                foreach (var clip in Work.GetConsumingEnumerable()) clip.MakeNow();
            })
            { IsBackground = true, Name = "clip maker", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }

        public static bool IsMakerThread => t_isMaker;

        public static void Enqueue(AudioClip clip) => Work.Add(clip);
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces on the clip maker's thread, after those asked
    /// for before it. It is silent until then; if <paramref name="make"/> throws, it stays silent for good and <see cref="Fault"/> says why.</summary>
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
        if (_making == null) return this;
        if (ClipMaker.IsMakerThread) MakeNow();
        _making.Wait();
        return this;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
