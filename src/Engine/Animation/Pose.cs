using System.Numerics;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Animation;

/// <summary>One key of a bone: offsets from the bone's rest placement at a normalised time of the state.</summary>
public readonly record struct BoneKey(float Time, Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>How one named bone moves during a state: keys over normalised time, eased between neighbours.</summary>
public sealed class BoneTrack
{
    private readonly List<BoneKey> _keys = new();

    public BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public IReadOnlyList<BoneKey> Keys => _keys;

    /// <summary>Ease in and out between keys (smooth step) instead of moving at a constant rate.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Adds a key, kept in time order; a key at a time already keyed replaces it.</summary>
    public void Add(BoneKey key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"a key of bone \"{Bone}\" needs a finite time");
        int at = 0;
        while (at < _keys.Count && _keys[at].Time < key.Time) at++;
        if (at < _keys.Count && _keys[at].Time == key.Time) _keys[at] = key;
        else _keys.Insert(at, key);
    }

    /// <summary>The offsets at normalised time <paramref name="t"/> (held flat before the first and after the last key).</summary>
    public void Sample(float t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var keys = _keys;
        if (keys.Count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; scale = Vector3.One; return; }
        if (keys.Count == 1 || t <= keys[0].Time)
        {
            var k = keys[0];
            position = k.Position; rotation = k.Rotation; scale = k.Scale;
            return;
        }
        int last = keys.Count - 1;
        if (t >= keys[last].Time)
        {
            var k = keys[last];
            position = k.Position; rotation = k.Rotation; scale = k.Scale;
            return;
        }
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float u = span > 0f ? (t - a.Time) / span : 1f;
        if (Smooth) u = u * u * (3f - 2f * u);
        position = Vector3.Lerp(a.Position, b.Position, u);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, u);
        scale = Vector3.Lerp(a.Scale, b.Scale, u);
    }
}

/// <summary>
/// What a state shows: per named bone (a child transform of the model, found by name), offsets from its rest
/// placement: a position added to the rest position, a rotation applied in the bone's own axes on top of the rest
/// rotation, and a factor on the rest scale. Bones the pose leaves out stay at rest.
/// </summary>
public sealed class Pose
{
    private readonly List<BoneTrack> _tracks = new();

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>The track of a bone, made on first use.</summary>
    public BoneTrack Track(string bone)
    {
        foreach (var t in _tracks) if (t.Bone == bone) return t;
        var track = new BoneTrack(bone);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Keys a bone at a normalised time. <paramref name="rotation"/> is in Euler degrees (pitch, yaw, roll).</summary>
    public Pose Key(string bone, float time, Vector3? position = null, Vector3? rotation = null, Vector3? scale = null)
    {
        Track(bone).Add(new BoneKey(time, position ?? Vector3.Zero,
            rotation is { } r ? Rotations.Euler(r) : Quaternion.Identity, scale ?? Vector3.One));
        return this;
    }

    /// <summary>Holds a bone at one placement for the whole state.</summary>
    public Pose Hold(string bone, Vector3? position = null, Vector3? rotation = null, Vector3? scale = null) =>
        Key(bone, 0f, position, rotation, scale);

    /// <summary>Keys a bone's rotation at evenly spaced times from 0 to 1 (Euler degrees each).</summary>
    public Pose Swing(string bone, params Vector3[] rotations)
    {
        for (int i = 0; i < rotations.Length; i++)
            Key(bone, rotations.Length == 1 ? 0f : i / (float)(rotations.Length - 1), rotation: rotations[i]);
        return this;
    }
}
