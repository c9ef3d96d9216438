using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

public enum ParticleSpace { Local, World }
public enum EmitterShape { Cone, Sphere, Box }

/// <summary>
/// Camera-facing particles for muzzle flashes, explosions, smoke and snow: a stream at <see cref="RateOverTime"/>,
/// timed bursts and <see cref="Emit"/>. Particles live <see cref="StartLifetime"/> seconds, fly out of the shape at
/// <see cref="StartSpeed"/>, grow from <see cref="StartSize"/> to <see cref="EndSize"/> and fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. Storage for <see cref="MaxParticles"/> is made once; the
/// simulation (after the per-frame callbacks, on game time) allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public const float Gravity = 9.81f;
    internal int _registryIndex = -1;

    private Vector3[] _position = [];
    private Vector3[] _velocity = [];
    private float[] _age = [];
    private float[] _life = [];
    private float[] _sizeScale = [];
    private int _count;
    private uint _rng = 0x9E3779B9u;
    private float _time;
    private int _streamed; // stream particles emitted in this cycle
    private bool _playing;
    private bool _emitting;
    private readonly List<(float Time, int Count)> _bursts = new();
    private int _nextBurst;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the emitter is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float StartDelay { get; set; }

    public float StartLifetime { get; set; } = 2f;
    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeVariation { get; set; }
    public float StartSpeed { get; set; } = 5f;
    public float SpeedVariation { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.5f;
    public float SizeVariation { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiplies world gravity (9.81 m/s² down); negative values rise like smoke.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Glowing particles add light instead of covering what lies behind.</summary>
    public bool Additive { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Half-angle of the cone in degrees (0 is a straight jet along forward).</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    public int MaxParticles
    {
        get => field;
        set
        {
            value = Math.Max(0, value);
            if (value == field) return;
            field = value;
            Allocate();
        }
    } = 1000;

    public int Seed { set => _rng = (uint)value == 0 ? 0x9E3779B9u : (uint)value; }

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>Adds a burst of <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int count)
    {
        int at = 0;
        while (at < _bursts.Count && _bursts[at].Time <= time) at++;
        _bursts.Insert(at, (time, Math.Max(0, count)));
    }

    public void ClearBursts() => _bursts.Clear();

    public void Play()
    {
        if (_position.Length != MaxParticles) Allocate();
        _playing = true;
        _emitting = true;
        _time = -Math.Max(0f, StartDelay);
        _streamed = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (_position.Length != MaxParticles) Allocate();
        if (count <= 0 || _gameObject == null) return;
        bool world = SimulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int n = 0; n < count && _count < _position.Length; n++) Spawn(world, toWorld);
    }

    /// <summary>Where particles are drawn from: identity in world space, the emitter's transform in local space.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>The state of particle <paramref name="index"/> (0 to <see cref="ParticleCount"/>-1); its position is in
    /// simulation space (multiply by <see cref="ParticleToWorld"/>).</summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        float t = _life[index] > 0f ? Math.Clamp(_age[index] / _life[index], 0f, 1f) : 1f;
        position = _position[index];
        size = (StartSize + (EndSize - StartSize) * t) * _sizeScale[index];
        color = Color.LerpUnclamped(StartColor, EndColor, t);
    }

    private void Allocate()
    {
        int n = MaxParticles;
        Array.Resize(ref _position, n);
        Array.Resize(ref _velocity, n);
        Array.Resize(ref _age, n);
        Array.Resize(ref _life, n);
        Array.Resize(ref _sizeScale, n);
        _count = Math.Min(_count, n);
    }

    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float NextSigned() => Next01() * 2f - 1f;

    private void Spawn(bool world, in Matrix4x4 toWorld)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                dir = RandomUnit();
                pos = dir * (ShapeRadius * MathF.Cbrt(Next01()));
                break;
            }
            case EmitterShape.Box:
            {
                var s = ShapeBoxSize * 0.5f;
                pos = new Vector3(NextSigned() * s.X, NextSigned() * s.Y, NextSigned() * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                float angle = Math.Clamp(ShapeAngle, 0f, 180f) * MathF.PI / 180f;
                float cosMax = MathF.Cos(angle);
                float cz = 1f - Next01() * (1f - cosMax);
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float phi = Next01() * MathF.Tau;
                dir = new Vector3(sz * MathF.Cos(phi), sz * MathF.Sin(phi), cz);
                float r = ShapeRadius * MathF.Sqrt(Next01());
                float phi2 = Next01() * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(phi2), r * MathF.Sin(phi2), 0f);
                break;
            }
        }
        float speed = StartSpeed * (1f + SpeedVariation * NextSigned());
        var vel = dir * speed;
        if (world)
        {
            pos = Vector3.Transform(pos, toWorld);
            vel = Vector3.TransformNormal(vel, toWorld);
        }
        int i = _count++;
        _position[i] = pos;
        _velocity[i] = vel;
        _age[i] = 0f;
        _life[i] = MathF.Max(0.01f, StartLifetime * (1f + LifetimeVariation * NextSigned()));
        _sizeScale[i] = MathF.Max(0f, 1f + SizeVariation * NextSigned());
    }

    private Vector3 RandomUnit()
    {
        float z = NextSigned();
        float phi = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    /// <summary>Advances the particles and the emission by one frame of game time.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || (!_playing && _count == 0)) return;
        bool world = SimulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;

        // age and move
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (!world && GravityModifier != 0f)
        {
            Matrix4x4.Invert(toWorld, out var toLocal);
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                int last = --_count;
                _position[i] = _position[last]; _velocity[i] = _velocity[last];
                _age[i] = _age[last]; _life[i] = _life[last]; _sizeScale[i] = _sizeScale[last];
                i--;
                continue;
            }
            var v = (_velocity[i] + gravity * dt) * keep;
            _velocity[i] = v;
            _position[i] += v * dt;
        }

        if (!_playing || !_emitting) return;

        _time += dt;
        if (_time < 0f) return;
        float duration = MathF.Max(0.0001f, Duration);
        while (true)
        {
            float end = MathF.Min(_time, duration);
            // stream
            if (RateOverTime > 0f)
            {
                // counted from the cycle start so rounding never loses a particle
                int due = (int)(RateOverTime * end + 1e-3f);
                int n = due - _streamed;
                _streamed = due;
                for (int k = 0; k < n && _count < _position.Length; k++) Spawn(world, toWorld);
            }
            // bursts due in (start, end]
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= end)
            {
                int n = _bursts[_nextBurst++].Count;
                for (int k = 0; k < n && _count < _position.Length; k++) Spawn(world, toWorld);
            }
            if (_time < duration) break;
            if (!Looping) { _emitting = false; _playing = false; break; }
            _time -= duration;
            _nextBurst = 0;
            _streamed = 0;
        }
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(this)?.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(this)?.Remove(this);
        Stop(clear: true);
    }

    protected internal override void OnCopied(Component original)
    {
        _registryIndex = -1;
        // A template copy already gives the copy arrays of its own; storage shared with the original (a copy
        // made some other way) is dropped, and made again on first play.
        if (ReferenceEquals(_position, ((ParticleEmitter)original)._position))
        {
            _position = [];
            _velocity = [];
            _age = [];
            _life = [];
            _sizeScale = [];
        }
        _count = 0;
        _playing = false;
    }
}
