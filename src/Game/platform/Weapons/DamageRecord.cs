using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// What one hit carries to the object it strikes, by the message "ApplyDamage": how much (<see cref="Damage"/>)
/// and who caused it (<see cref="Owner"/>), plus where and from which way, for hit cues. Weapons keep one record
/// each and fill it per hit, so a hit allocates nothing: receivers read it during the call and do not keep it.
/// </summary>
public sealed class DamageRecord
{
    public int Damage;
    public GameObject? Owner;
    /// <summary>World point of the hit.</summary>
    public Vector3 Point;
    /// <summary>Travel direction of what hit (unit length, or zero when unknown).</summary>
    public Vector3 Direction;

    public DamageRecord() { }

    public DamageRecord(int damage, GameObject? owner)
    {
        Damage = damage;
        Owner = owner;
    }

    public DamageRecord Set(int damage, GameObject? owner, Vector3 point, Vector3 direction)
    {
        Damage = damage;
        Owner = owner;
        Point = point;
        Direction = direction;
        return this;
    }
}
