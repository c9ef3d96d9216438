using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>The steps the four enemy shooters share: facing, closing in, firing and the wreck of a death.</summary>
public static class ShooterMoves
{
    public const float CloseInSpeed = 2f;
    public const float WreckForce = 1000f;
    public const float WreckSeconds = 3f;
    public const string LaunchWeaponName = "LaunchWeapon";
    public const string ShootTrigger = "Shoot", HitTrigger = "Hit", DeadTrigger = "Dead";

    [ThreadStatic] private static List<Rigidbody>? _bodies;

    /// <summary>The point with the target's x and z at the shooter's own height.</summary>
    public static Vector3 LevelPoint(Transform self, Vector3 target) => new(target.X, self.Position.Y, target.Z);

    /// <summary>Turns the shooter to look at <paramref name="point"/> with the world's up, so it stays level.</summary>
    public static void Face(Transform self, Vector3 point)
    {
        var to = point - self.Position;
        if (to.LengthSquared() < 1e-8f) return;
        self.LookAt(point, Vector3.UnitY);
    }

    /// <summary>Moves straight towards the target, in all three axes, by at most 2 units per second of game time.</summary>
    public static void CloseIn(Transform self, Vector3 target)
    {
        var pos = self.Position;
        var to = target - pos;
        float d = to.Length();
        float step = CloseInSpeed * Time.DeltaTime;
        if (d <= 1e-6f) return;
        var move = d <= step ? to : to * (step / d);
        self.Position = pos + Swept(pos, move);
    }

    /// <summary>Width of an enemy as the wall sweep sees it, and the gap it keeps from a wall.</summary>
    public const float SweepRadius = 1.1f, SweepSkin = 0.05f;

    /// <summary>What enemies are kept out of: the level's static colliders (anything without a body), on the
    /// layers a ray normally hits less enemies, traffic and the player's machine.</summary>
    public static int WallMask => Physics.DefaultRaycastLayers & ~Ironshift.Game.Platform.GameLayers.EnemyMask & ~Ironshift.Game.Platform.GameLayers.CarMask & ~(1 << PlayerMachineLayer);

    /// <summary>The layer of the player's machine.</summary>
    public const int PlayerMachineLayer = 9;

    /// <summary>The part of <paramref name="move"/> an enemy standing at <paramref name="from"/> can make without
    /// entering a wall: the flat part is swept with a sphere against static colliders and slides along what it
    /// meets; the vertical part is left as it is.</summary>
    public static Vector3 Swept(Vector3 from, Vector3 move)
    {
        var flat = new Vector3(move.X, 0f, move.Z);
        float len = flat.Length();
        if (len < 1e-6f) return move;
        var origin = from + new Vector3(0f, SweepRadius + 0.4f, 0f);
        var dir = flat / len;
        if (!HitWall(origin, dir, len + SweepSkin, out var hit)) return move;
        float free = MathF.Max(0f, hit.Distance - SweepSkin);
        var done = dir * free;
        // Slide along the wall with what is left of the step, if that way is clear too.
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        if (n.LengthSquared() > 1e-8f)
        {
            n = Vector3.Normalize(n);
            var rest = dir * (len - free);
            var slide = rest - n * Vector3.Dot(rest, n);
            float sl = slide.Length();
            if (sl > 1e-5f && !HitWall(origin + done, slide / sl, sl + SweepSkin, out _)) done += slide;
        }
        return new Vector3(done.X, move.Y, done.Z);
    }

    private static bool HitWall(Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        if (Physics.SphereCast(origin, SweepRadius, dir, out hit, distance, WallMask, QueryTriggerInteraction.Ignore)
            && hit.Collider != null && hit.Rigidbody == null)
            return true;
        hit = default;
        return false;
    }

    /// <summary>Moves in, then faces the look point taken before moving.</summary>
    public static void CloseInAndFace(Transform self, Vector3 target)
    {
        var look = LevelPoint(self, target);
        CloseIn(self, target);
        Face(self, look);
    }

    /// <summary>Asks the launcher on the current weapon's object to fire; nothing for a bad index or an empty entry.</summary>
    public static void Launch(List<GameObject?> weapons, int current)
    {
        if (current < 0 || current >= weapons.Count) return;
        var w = weapons[current];
        if (w == null) return;
        var launcher = w.GetComponent<WeaponLauncher>();
        if (launcher != null) launcher.Shoot();
    }

    /// <summary>Puts the wreck where the shooter stood, throws its bodies along the target's facing and removes
    /// it after 3 seconds.</summary>
    public static void Wreck(GameObject? deadAI, Transform self, Transform? target)
    {
        if (deadAI == null) return;
        var wreck = EngineObject.Instantiate(deadAI, self.Position, self.Rotation);
        var push = target != null ? target.Forward * WreckForce : Vector3.Zero;
        var bodies = _bodies ??= new List<Rigidbody>(8);
        wreck.GetComponentsInChildren(bodies, true);
        for (int i = 0; i < bodies.Count; i++) bodies[i].AddForce(push, ForceMode.Force);
        bodies.Clear();
        EngineObject.Destroy(wreck, WreckSeconds);
    }

    /// <summary>The firing step: plays the shoot move, faces the target level and asks for a shot in 1 second
    /// (asked again every frame the target stays in the band).</summary>
    public static void Engage(Behaviour shooter, Animator? anim, Vector3 target)
    {
        Trigger(anim, ShootTrigger);
        var self = shooter.Transform;
        Face(self, LevelPoint(self, target));
        shooter.Invoke(LaunchWeaponName, 1f);
    }

    /// <summary>The death of a shooter: hidden, marked dead, the dead move, its wreck thrown along the target's
    /// facing, and its two muzzle objects removed.</summary>
    public static void Fall(Behaviour shooter, ref bool dead, Animator? anim, GameObject? deadAI, Transform? target,
        GameObject? shoot1, GameObject? shoot2)
    {
        shooter.GameObject.SetActive(false);
        dead = true;
        Trigger(anim, DeadTrigger);
        Wreck(deadAI, shooter.Transform, target);
        EngineObject.Destroy(shoot1);
        EngineObject.Destroy(shoot2);
    }

    public static void Trigger(Animator? anim, string name)
    {
        if (anim != null) anim.SetTrigger(name);
    }
}
