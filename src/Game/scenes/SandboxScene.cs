/*
 * Assembles the whole test room in one pass through Build: global render settings and sun first,
 * then the camera rig, the yard, the turntable, the props, the particle effects and finally the
 * robot line-up with its legend. Build keeps no references; once it returns, the components it
 * attached carry the motion. Two objects are reused further down: the showcase spinner, which
 * parents the pieces made by Showpiece, and the orbit component, whose settings OrbitOffset reads
 * to aim the robots. The orbit must therefore be configured before the line-up is built.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Sandbox;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The test room: a walled yard on a grass field under a day sky, a showcase of the primitive shapes in the
/// game's materials on a turntable, crates, barrels, trees and rocks, a smoking fire barrel, a looping spark
/// fountain and a slowly circling camera.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build()
    {
        Sound.MissionMusic.Mission();
        var palette = new SandboxPalette();

        // These settings are global rather than owned by an object, so they replace whatever was
        // set before Build ran.
        RenderSettings.Skybox = SandboxPalette.DaySky();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        // With the usual exponential falloff, exp(-density * distance), about 30% of an object's
        // colour is left at 100 units and under 1% at the 400-unit far clip, so distant geometry
        // fades out before it is cut off.
        RenderSettings.FogDensity = 0.012f;
        RenderSettings.FogColor = Color.FromHex("#C9DCEB");
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.52f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.95f;

        var rig = new GameObject("CameraRig");
        var orbit = rig.AddComponent<SandboxOrbit>();
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 400f;
        // Radius, Height, Target and StartAngle also feed the robots' facing at the end of Build,
        // so changing them turns the line-up too.
        orbit.Radius = 17f;
        orbit.Height = 7.5f;
        orbit.Target = new Vector3(0, 1.2f, 0);
        // At 3 degrees a second a full circle takes two minutes.
        orbit.DegreesPerSecond = 3f;
        // The robot row is given a yaw of 28, the negative of this angle, to lie square to the
        // starting view. That number is written separately, so change both together; the robots'
        // own facing follows through OrbitOffset.
        orbit.StartAngle = -28f;

        // ground: a wide field with a concrete yard in the middle
        PropModels.Place("Field", Mesh.Plane, palette.Ground, new Vector3(0, 0, 0), 0f, 30f);
        var yard = PropModels.Place("Yard", Mesh.Box, palette.Concrete, new Vector3(0, -0.05f, 0));
        // A slab 0.2 thick centred at -0.05 has its top at 0.05, just clear of the field at 0, so
        // the two surfaces don't flicker through each other. The stripes and the robot row take
        // their heights from that top.
        yard.Transform.LocalScale = new Vector3(22f, 0.2f, 22f);
        for (int i = 0; i < 4; i++)
        {
            var wall = PropModels.Place("Wall " + i, Mesh.Box, palette.Concrete, Vector3.Zero);
            // The index picks axis and side: 0 and 1 run along X at z = -11 and 11, 2 and 3 run
            // along Z at x = -11 and 11.
            bool alongX = i < 2;
            float side = i % 2 == 0 ? -11f : 11f;
            wall.Transform.LocalPosition = alongX ? new Vector3(0, 0.6f, side) : new Vector3(side, 0.6f, 0);
            wall.Transform.LocalScale = alongX ? new Vector3(22f, 1.2f, 0.5f) : new Vector3(0.5f, 1.2f, 22f);
            // Wall 0 is the one at z = -11, and the camera starts beyond it at about z = -15.
            if (i == 0) wall.SetActive(false); // the camera side stays open
        }
        for (int i = 0; i < 9; i++)
        {
            // Centres run from x = -4 to 4 in steps of one stripe width, so the nine pieces join
            // into a single band with hazard paint at both ends.
            var stripe = PropModels.Place("Hazard Stripe " + i, Mesh.Box, i % 2 == 0 ? palette.HazardPaint : palette.DarkMetal, new Vector3(-4f + i, 0.06f, -3.2f));
            stripe.Transform.LocalScale = new Vector3(1f, 0.02f, 0.3f);
        }

        // the showcase: a turntable with one of each primitive
        var table = PropModels.Place("Turntable", Mesh.Cylinder, palette.DarkMetal, new Vector3(0, 0.15f, 0));
        table.Transform.LocalScale = new Vector3(7f, 0.15f, 7f);
        // The pieces hang from this unscaled object instead of the disc, whose flattened scale
        // would squash them.
        var spinner = new GameObject("Showcase");
        spinner.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var turntable = spinner.AddComponent<Spinner>();
        turntable.DegreesPerSecond = 14f;
        SandboxPanel.Build(turntable);
        Showpiece(spinner, "Box", Mesh.Box, palette.RedPaint, new Vector3(-2.2f, 0.6f, 0f), 1.2f, 20f);
        Showpiece(spinner, "Sphere", Mesh.Sphere, palette.Steel, new Vector3(0f, 0.75f, 2.2f), 1.5f, 0f);
        Showpiece(spinner, "Cylinder", Mesh.Cylinder, palette.BluePaint, new Vector3(2.2f, 1f, 0f), 1f, 0f);
        Showpiece(spinner, "Capsule", Mesh.Capsule, palette.HazardPaint, new Vector3(0f, 1f, -2.2f), 1f, 0f);
        Showpiece(spinner, "Lantern", Mesh.Sphere, palette.Glow, new Vector3(0f, 2.6f, 0f), 0.7f, 0f);
        // Shares the lantern's centre, so the 0.7 glowing sphere sits inside this 1.3 glass one;
        // on the turning axis, both stay in place.
        Showpiece(spinner, "Glass Dome", Mesh.Sphere, palette.Glass, new Vector3(0f, 2.6f, 0f), 1.3f, 0f);

        // crates, barrels, trees, rocks and lamps around the yard
        var crates = new (Vector3 P, float Yaw, float S)[] { (new(-7f, 0.5f, 5f), 10f, 1f), (new(-6f, 0.5f, 6.2f), 35f, 1f), (new(-6.5f, 1.5f, 5.5f), 20f, 1f), (new(7.5f, 0.7f, -6f), -15f, 1.4f), (new(4.5f, 0.4f, 8.5f), 50f, 0.8f) };
        // A crate on the ground has a Y of half its scale, such as 0.7 for 1.4, so a new size
        // needs a new height. The third, at 1.5, rests on top of the first two.
        for (int i = 0; i < crates.Length; i++) PropModels.Place("Crate " + i, PropModels.Crate, palette.Wood, crates[i].P, crates[i].Yaw, crates[i].S);
        var barrels = new (Vector3 P, Material M)[] { (new(7f, 0, 5f), palette.RedPaint), (new(8f, 0, 6f), palette.ArmyPaint), (new(7.8f, 0, 4.2f), palette.BluePaint), (new(-8.5f, 0, 1.5f), palette.ArmyPaint) };
        // The index also sets the yaw, so reordering the list turns the barrels.
        for (int i = 0; i < barrels.Length; i++) PropModels.Place("Barrel " + i, PropModels.Barrel, barrels[i].M, barrels[i].P, i * 40f);
        var trees = new (Vector3 P, float S)[] { (new(-16f, 0, 10f), 1.3f), (new(-19f, 0, -4f), 1.6f), (new(15f, 0, 13f), 1.4f), (new(18f, 0, -8f), 1.2f), (new(4f, 0, 19f), 1.5f), (new(-9f, 0, 20f), 1.1f), (new(24f, 0, 4f), 1.8f), (new(-25f, 0, 14f), 1.7f) };
        for (int i = 0; i < trees.Length; i++) PropModels.Tree(palette, "Tree " + i, trees[i].P, trees[i].S);
        var rocks = new (Vector3 P, float S)[] { (new(-13f, 0.2f, 3f), 1.6f), (new(13f, 0.1f, 9f), 1.2f), (new(12f, 0.3f, -14f), 2.2f), (new(-14f, 0.2f, -12f), 1.8f) };
        for (int i = 0; i < rocks.Length; i++) PropModels.Place("Rock " + i, PropModels.Rock, palette.Rock, rocks[i].P, i * 70f, rocks[i].S);
        PropModels.Place("Lamp Post 0", PropModels.LampPost, palette.DarkMetal, new Vector3(-9.5f, 0, 9.5f), 225f);
        PropModels.Place("Lamp Post 1", PropModels.LampPost, palette.DarkMetal, new Vector3(9.5f, 0, 9.5f), 315f);

        // a fire barrel: glowing embers, rising smoke and a warm point light
        var fire = PropModels.Place("Fire Barrel", PropModels.Barrel, palette.DarkMetal, new Vector3(7.2f, 0, -1.5f));
        var flames = new GameObject("Flames", fire.Transform);
        flames.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        // Positive pitch tips an object downward, as the sun's 50 does, so -90 points the emitter
        // straight up.
        flames.Transform.LocalRotation = Rotations.Euler(-90f, 0, 0);
        var flame = flames.AddComponent<ParticleEmitter>();
        // 40 a second living about 0.6 seconds keeps roughly 24 flames alive.
        flame.RateOverTime = 40f; flame.StartLifetime = 0.6f; flame.LifetimeVariation = 0.3f;
        flame.StartSpeed = 1.6f; flame.ShapeAngle = 12f; flame.ShapeRadius = 0.22f;
        flame.StartSize = 0.55f; flame.EndSize = 0.15f;
        flame.StartColor = new Color(1f, 0.75f, 0.25f, 0.9f); flame.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        flame.Additive = true; flame.SimulationSpace = ParticleSpace.World;
        var smoke = new GameObject("Smoke", fire.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        smoke.Transform.LocalRotation = Rotations.Euler(-90f, 0, 0);
        var puff = smoke.AddComponent<ParticleEmitter>();
        puff.RateOverTime = 9f; puff.StartLifetime = 4f; puff.StartSpeed = 1.2f; puff.ShapeAngle = 15f;
        // Slightly negative gravity keeps the smoke lifting while drag slows its first push; it
        // swells as its alpha fades to zero.
        puff.StartSize = 0.6f; puff.EndSize = 2.6f; puff.GravityModifier = -0.03f; puff.Drag = 0.15f;
        puff.StartColor = new Color(0.35f, 0.34f, 0.33f, 0.55f); puff.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
        puff.SimulationSpace = ParticleSpace.World;
        var warm = flames.AddComponent<Light>();
        warm.Type = LightType.Point; warm.Color = new Color(1f, 0.6f, 0.25f); warm.Intensity = 1.4f; warm.Range = 6f;

        // a spark fountain that bursts every two seconds
        var fountain = new GameObject("Spark Fountain");
        fountain.Transform.LocalPosition = new Vector3(-4.5f, 0.2f, 7f);
        fountain.Transform.LocalRotation = Rotations.Euler(-90f, 0, 0);
        var sparks = fountain.AddComponent<ParticleEmitter>();
        // The burst at time 0 repeats with each two-second cycle, over a steady trickle of 12 a
        // second. Sparks live about 1.4 seconds, so one burst has died before the next.
        sparks.Duration = 2f; sparks.RateOverTime = 12f; sparks.AddBurst(0f, 60);
        sparks.StartLifetime = 1.4f; sparks.LifetimeVariation = 0.3f; sparks.StartSpeed = 7f; sparks.SpeedVariation = 0.3f;
        sparks.ShapeAngle = 22f; sparks.GravityModifier = 0.8f; sparks.StartSize = 0.22f; sparks.EndSize = 0.05f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f); sparks.EndColor = new Color(1f, 0.35f, 0.1f, 0f);
        sparks.Additive = true; sparks.SimulationSpace = ParticleSpace.World;
        // Repeats the fountain's X and Z without being its parent, so move both together.
        var pad = PropModels.Place("Fountain Pad", Mesh.Cylinder, palette.Steel, new Vector3(-4.5f, 0.08f, 7f));
        pad.Transform.LocalScale = new Vector3(1.2f, 0.08f, 1.2f);

        // the robot line-up in front of the turntable, turned three-quarters to the camera so limbs show in profile
        // (square on to where the camera starts, each robot turned 35 degrees off it)
        SandboxRobots.Build(new GamePlayPalette(), new Vector3(-3.2f, 0.05f, -6f), 28f, orbit.Target + OrbitOffset(orbit), -35f);
        // Numbers the captions from the same arrays the line-up is built from, so the legend
        // matches the robots' order.
        SandboxRobots.BuildLegend();
    }

    /// <summary>Where the orbiting camera starts, from its target.</summary>
    private static Vector3 OrbitOffset(SandboxOrbit o)
    {
        // Angle 0 lies on the negative Z side of the target. For -28 degrees and radius 17 the
        // offset is about (-8, 7.5, -15). This has to agree with the way SandboxOrbit places the
        // camera, or the robots face the wrong spot.
        float a = o.StartAngle * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * o.Radius, o.Height, -MathF.Cos(a) * o.Radius);
    }

    private static void Showpiece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, float scale, float yaw)
    {
        var go = PropModels.Place(name, mesh, material, position, yaw, scale, parent.Transform);
        // The sign is opposite to the turntable's 14, so each piece turns against the table, a net
        // 16 degrees a second backwards while their axes line up.
        go.AddComponent<Spinner>().DegreesPerSecond = -30f;
    }
}
