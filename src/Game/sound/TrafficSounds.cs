/*
 * Runs a fixed pool of looping engine sources and one horn source, all created in Awake, which has
 * to run before Update can use them. Update drives two countdowns: one has Nearest choose again
 * which cars hold the hum slots, the other calls Honk. Between regroupings, each hum is still
 * moved and retuned every frame from the car in its slot. The slot index ties a source to its car,
 * and Nearest is what fills and empties the slots.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.Traffic;

namespace Ironshift.Game.Sound;

/// <summary>
/// The city's traffic, kept low under the fight: the engines of the few cars nearest the listener hum where they
/// drive (pitched by their speed), and now and then a car near the listener sounds its horn. A handful of voices
/// follow the nearest cars rather than one per car, so thirty cars cost three voices.
/// </summary>
public class TrafficSounds : Behaviour
{
    public const int Hums = 3;
    public const float HumRange = 45f, HornRange = 55f;

    public TrafficSystem? Traffic;
    public float HumVolume = 0.22f, HornVolume = 0.3f;
    public float HornGapMin = 6f, HornGapMax = 16f;

    private readonly AudioSource[] _hums = new AudioSource[Hums];
    /// <summary>
    /// Entry i is the car that _hums[i] plays for; null leaves that source silent.
    /// </summary>
    private readonly TrafficCar?[] _following = new TrafficCar?[Hums];
    private AudioSource? _horn;
    /// <summary>
    /// Starting at zero makes the first active Update group the cars at once, while the first horn
    /// waits four seconds.
    /// </summary>
    private float _regroup, _nextHorn = 4f;
    /// <summary>
    /// Must not be zero: the shifts and XORs in Next01 would then yield zero forever.
    /// </summary>
    private uint _rng = 0xB5297A4Du;

    protected override void Awake()
    {
        for (int i = 0; i < Hums; i++)
        {
            var go = new GameObject("TrafficHum" + i, Transform);
            var s = MachineSounds.World(go.AddComponent<AudioSource>(), 6f, HumRange + 10f);
            s.Clip = Sounds.Engine;
            s.Loop = true;
            s.PlayOnAwake = false;
            s.Volume = HumVolume;
            _hums[i] = s;
        }
        var horn = new GameObject("TrafficHorn", Transform);
        _horn = MachineSounds.World(horn.AddComponent<AudioSource>(), 8f, HornRange + 20f);
        _horn.PlayOnAwake = false;
    }

    protected override void Update()
    {
        if (Traffic == null || EngineContext.Current is not { } ctx) return;
        var listener = AudioSystem.Of(ctx).ListenerPosition;
        float dt = Time.DeltaTime;
        _regroup -= dt;
        if (_regroup <= 0f)
        {
            _regroup = 0.3f;
            Nearest(listener);
        }
        for (int i = 0; i < Hums; i++)
        {
            var car = _following[i];
            var hum = _hums[i];
            // Checked every frame, so a car switched off between regroupings falls silent without
            // waiting for the next one.
            if (car == null || !car.IsActiveAndEnabled)
            {
                if (hum.IsPlaying) hum.Stop();
                continue;
            }
            hum.Transform.Position = car.Transform.Position;
            var drive = car.Controller;
            // Reversing counts like driving forward, and a missing controller or a top speed of
            // zero reads as standing still, which also avoids the division.
            float speed = drive != null && drive.MaxSpeed > 0f ? Math.Clamp(Math.Abs(drive.Speed) / drive.MaxSpeed, 0f, 1f) : 0f;
            // The slot offset keeps cars at equal speed from humming in unison: at half speed slot
            // 0 plays at 0.8 and slot 2 at 0.88.
            hum.Pitch = 0.5f + 0.6f * speed + 0.04f * i;
            hum.Volume = HumVolume * (0.5f + 0.5f * speed);
            if (!hum.IsPlaying) hum.Play();
        }
        _nextHorn -= dt;
        if (_nextHorn <= 0f)
        {
            // Set before the attempt, so a try that finds no car in range still waits a full gap;
            // a draw of 0.25 gives 8.5 seconds.
            _nextHorn = HornGapMin + (HornGapMax - HornGapMin) * Next01();
            Honk(listener);
        }
    }

    // The nearest driven cars within reach, nearest first; a car already followed keeps its voice (no restart).
    private void Nearest(Vector3 listener)
    {
        Span<float> best = stackalloc float[Hums];
        Span<int> bestIndex = stackalloc int[Hums];
        // Seeding with the squared range (2025) makes the one comparison below reject cars out of
        // reach too; index -1 marks an empty place.
        for (int k = 0; k < Hums; k++) { best[k] = HumRange * HumRange; bestIndex[k] = -1; }
        var cars = Traffic!.Cars;
        for (int c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            if (car == null || !car.IsActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(car.Transform.Position, listener);
            for (int k = 0; k < Hums; k++)
            {
                if (d >= best[k]) continue;
                // Shifts from the far end so nothing is overwritten early: with 100, 400, 2025 and
                // a new 225, the 400 moves to the last place and 225 takes the middle.
                for (int m = Hums - 1; m > k; m--) { best[m] = best[m - 1]; bestIndex[m] = bestIndex[m - 1]; }
                best[k] = d;
                bestIndex[k] = c;
                break;
            }
        }
        // Keep voices on the cars they already follow; hand the free ones to the new cars.
        for (int i = 0; i < Hums; i++)
        {
            var current = _following[i];
            bool kept = false;
            // Clearing the matched index stops the loop below from giving the same car a second
            // voice.
            for (int k = 0; k < Hums; k++)
                if (bestIndex[k] >= 0 && ReferenceEquals(cars[bestIndex[k]], current)) { bestIndex[k] = -1; kept = true; break; }
            if (!kept) _following[i] = null;
        }
        for (int k = 0; k < Hums; k++)
        {
            if (bestIndex[k] < 0) continue;
            // A free slot is certain, since kept and new cars together never exceed Hums.
            for (int i = 0; i < Hums; i++)
                if (_following[i] == null) { _following[i] = cars[bestIndex[k]]; break; }
        }
    }

    private void Honk(Vector3 listener)
    {
        if (_horn == null) return;
        var cars = Traffic!.Cars;
        if (cars.Count == 0) return;
        // A random start with wrap-around varies which car in range sounds: with ten cars, a draw
        // of 0.73 tries 7, 8, 9, then 0 onward.
        int start = (int)(Next01() * cars.Count);
        for (int n = 0; n < cars.Count; n++)
        {
            var car = cars[(start + n) % cars.Count];
            if (car == null || !car.IsActiveAndEnabled) continue;
            if (Vector3.DistanceSquared(car.Transform.Position, listener) > HornRange * HornRange) continue;
            _horn.Transform.Position = car.Transform.Position;
            _horn.PlayOneShot(Sounds.Horn, HornVolume, 0.9f + 0.2f * Next01());
            return;
        }
    }

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        // The top 24 bits divided by 2^24 fit a float exactly, so the result can be 0 but stays
        // below 1.
        return (_rng >> 8) * (1f / 16777216f);
    }
}
