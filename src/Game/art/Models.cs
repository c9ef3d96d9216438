/*
 * Assembles scene props from scaled primitives and sets up one particle effect. The model builders
 * share one path: Prims.Group makes an unscaled root, Prims hangs the parts under it at local
 * offsets, and the materials come from the palette or looks object passed in. Car, lamp, tree and
 * barrier put their origin at ground level and finish with Prims.Solid, which adds a single box
 * collider to the root, so moving or resizing a part means adjusting that box by hand. The
 * helicopter and the explosion get no collider here. Nothing is cached, so every call builds new
 * objects.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>Low-poly models built from primitives. Each returns its root; sizes are in metres, +Z is forward.</summary>
public static class Models
{
    /// <summary>An attack helicopter about 9 m long; the main rotor is returned so it can spin.</summary>
    public static GameObject Helicopter(string name, Transform? parent, GamePlayPalette p, out Transform rotor, bool template = false)
    {
        // With template set, Group creates the root from the name alone and parent is ignored.
        var root = Prims.Group(name, parent, Vector3.Zero, template: template);
        var t = root.Transform;
        // Size applies in the mesh's own axes, so 2.2 stretches the capsule's length, which the 90
        // degree turn about X then lays along Z.
        Prims.Capsule("Fuselage", t, new Vector3(0, 0, 0.3f), new Vector3(1.8f, 2.2f, 1.8f), p.EnemyBody, new Vector3(90, 0, 0));
        Prims.Sphere("Canopy", t, new Vector3(0, 0.35f, 1.55f), new Vector3(1.2f, 0.9f, 1.5f), p.Glass);
        Prims.Box("Tail", t, new Vector3(0, 0.2f, -3f), new Vector3(0.4f, 0.45f, 4.2f), p.EnemyBody);
        Prims.Box("Fin", t, new Vector3(0, 0.85f, -4.9f), new Vector3(0.12f, 1.3f, 0.7f), p.EnemyStripe);
        Prims.Box("TailRotor", t, new Vector3(0.25f, 0.7f, -4.9f), new Vector3(0.05f, 1.6f, 0.18f), p.Rotor);
        Prims.Box("Stripe", t, new Vector3(0, 0.1f, 0.3f), new Vector3(1.85f, 0.25f, 1.2f), p.EnemyStripe);
        Prims.Box("Wings", t, new Vector3(0, -0.2f, 0.2f), new Vector3(3.4f, 0.12f, 0.7f), p.EnemyBody);
        Prims.Cylinder("PodL", t, new Vector3(-1.6f, -0.4f, 0.3f), new Vector3(0.3f, 0.6f, 0.3f), p.Steel, new Vector3(90, 0, 0));
        Prims.Cylinder("PodR", t, new Vector3(1.6f, -0.4f, 0.3f), new Vector3(0.3f, 0.6f, 0.3f), p.Steel, new Vector3(90, 0, 0));
        Prims.Box("SkidL", t, new Vector3(-0.7f, -1.05f, 0.3f), new Vector3(0.1f, 0.1f, 2.6f), p.Steel);
        Prims.Box("SkidR", t, new Vector3(0.7f, -1.05f, 0.3f), new Vector3(0.1f, 0.1f, 2.6f), p.Steel);
        Prims.Cylinder("Mast", t, new Vector3(0, 1.05f, 0.3f), new Vector3(0.2f, 0.25f, 0.2f), p.Steel);
        // The mast cylinder is 2 high before scale, so its top is at 1.05 + 0.25 = 1.3, exactly
        // where the hub sits. The hub stays unscaled and both blades are centred on it, so turning
        // it spins them about the mast.
        var hub = Prims.Group("Rotor", t, new Vector3(0, 1.3f, 0.3f));
        Prims.Box("BladeA", hub.Transform, Vector3.Zero, new Vector3(9f, 0.05f, 0.35f), p.Rotor);
        Prims.Box("BladeB", hub.Transform, Vector3.Zero, new Vector3(0.35f, 0.05f, 9f), p.Rotor);
        rotor = hub.Transform;
        return root;
    }

    public static GameObject Car(string name, Transform parent, Vector3 at, float heading, Material paint, GamePlayPalette p)
    {
        var root = Prims.Group(name, parent, at, heading);
        var t = root.Transform;
        Prims.Box("Body", t, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.7f, 4.3f), paint);
        Prims.Box("Cabin", t, new Vector3(0, 1.25f, -0.25f), new Vector3(1.7f, 0.6f, 2.2f), p.Glass);
        // One cylinder serves as both wheels of an axle: 2 m long once laid along X, it shows 5 cm
        // beyond each side of the 1.9 m body. The centre height 0.38 is the radius, so the tyres
        // touch y = 0.
        Prims.Cylinder("WheelsFront", t, new Vector3(0, 0.38f, 1.35f), new Vector3(0.76f, 1f, 0.76f), p.Tyre, new Vector3(0, 0, 90));
        Prims.Cylinder("WheelsBack", t, new Vector3(0, 0.38f, -1.35f), new Vector3(0.76f, 1f, 0.76f), p.Tyre, new Vector3(0, 0, 90));
        return Prims.Solid(root, new Vector3(0, 0.8f, 0), new Vector3(2f, 1.6f, 4.3f));
    }

    public static GameObject Lamp(string name, Transform parent, Vector3 at, float heading, CityLooks city)
    {
        var root = Prims.Group(name, parent, at, heading);
        var t = root.Transform;
        Prims.Cylinder("Pole", t, new Vector3(0, 3.5f, 0), new Vector3(0.18f, 3.5f, 0.18f), city[CityLooks.Deck]);
        Prims.Box("Arm", t, new Vector3(0, 6.9f, 0.7f), new Vector3(0.12f, 0.12f, 1.5f), city[CityLooks.Deck]);
        Prims.Box("Head", t, new Vector3(0, 6.75f, 1.4f), new Vector3(0.5f, 0.22f, 0.8f), city[CityLooks.LampHead]);
        // Covers just the pole, from 0 to 7 m; the arm and head reach out along +Z overhead
        // without a collider.
        return Prims.Solid(root, new Vector3(0, 3.5f, 0), new Vector3(0.4f, 7f, 0.4f));
    }

    public static GameObject Tree(string name, Transform parent, Vector3 at, float scale, CityLooks city)
    {
        var root = Prims.Group(name, parent, at);
        var t = root.Transform;
        // Offsets are multiplied by scale as well as sizes, which keeps the trunk's foot at y = 0:
        // at scale 2 its centre is 2.8 and its half height 2.8.
        Prims.Cylinder("Trunk", t, new Vector3(0, 1.4f * scale, 0), new Vector3(0.35f, 1.4f, 0.35f) * scale, city[CityLooks.Trunk]);
        Prims.Sphere("Crown", t, new Vector3(0, 3.6f * scale, 0), new Vector3(2.8f, 3.2f, 2.8f) * scale, city[CityLooks.Leaves]);
        // Only the trunk stops a walker; the crown is over its head.
        return Prims.Solid(root, new Vector3(0, 1.4f * scale, 0), new Vector3(0.5f, 2.8f, 0.5f) * scale);
    }

    public static GameObject Barrier(string name, Transform parent, Vector3 at, float heading, CityLooks city)
    {
        var root = Prims.Group(name, parent, at, heading);
        Prims.Box("Base", root.Transform, new Vector3(0, 0.3f, 0), new Vector3(3.6f, 0.6f, 0.8f), city[CityLooks.Barrier]);
        Prims.Box("Top", root.Transform, new Vector3(0, 0.85f, 0), new Vector3(3.6f, 0.5f, 0.35f), city[CityLooks.Barrier]);
        // Spans both boxes, 0 to 1.1 m high, at the base's full 0.8 depth, so it is wider than the
        // narrow top.
        return Prims.Solid(root, new Vector3(0, 0.55f, 0), new Vector3(3.6f, 1.1f, 0.8f));
    }

    /// <summary>A burst of fire and smoke that plays once (a template for kills).</summary>
    public static GameObject Explosion(GamePlayPalette p)
    {
        var root = GameObject.CreateTemplate("Explosion");
        var fire = root.AddComponent<ParticleEmitter>();
        fire.Looping = false;
        fire.Duration = 0.6f;
        // No steady emission: the particles all come from the burst of 60 at time zero, which fits
        // under the cap of 80.
        fire.RateOverTime = 0f;
        fire.AddBurst(0f, 60);
        // Longer than the 0.6 s duration, so removing the object when the duration ends would cut
        // particles off in mid-fade.
        fire.StartLifetime = 0.9f;
        fire.LifetimeVariation = 0.4f;
        fire.StartSpeed = 9f;
        fire.SpeedVariation = 4f;
        fire.StartSize = 1.6f;
        fire.EndSize = 3.5f;
        fire.StartColor = new Color(1f, 0.75f, 0.2f);
        fire.EndColor = new Color(0.25f, 0.22f, 0.2f, 0f);
        fire.Shape = EmitterShape.Sphere;
        fire.ShapeRadius = 1f;
        // Particles already emitted stay where they are in the world if the object moves.
        fire.SimulationSpace = ParticleSpace.World;
        // Negative, so the particles drift upwards while drag slows the outward burst.
        fire.GravityModifier = -0.1f;
        fire.Drag = 2f;
        fire.Additive = true;
        fire.MaxParticles = 80;
        return root;
    }
}
