/*
 * Checks vehicle components by building small scenes in code, stepping the engine and reading back
 * the state of objects, bodies and materials. Every test opens its own EngineFixture before
 * creating objects, and sets preferences or time settings before the components that use them
 * exist. The first step lets the components start up, so the flight tests call the controller only
 * after it, and the skin tests read their results right after it. Starting states are chosen to
 * differ from the expected ones where a change has to be seen.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The flight switch's swap of whole object sets, the flying bike, and the three skin components' tables.</summary>
public class FlightAndSkinTests
{
    private static GameObject Obj(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Builds the controller and the transformation component whose lists it switches. Nothing here
    /// assigns one to the other, yet take-off is expected to change the lists in p, so both have to
    /// be in the scene before the first step.
    /// </summary>
    private static (FlyingHelicopter_Controller, FlyingHelicopter_Transformation) Flight(int cars)
    {
        var p = new GameObject("Transformation").AddComponent<FlyingHelicopter_Transformation>();
        p.Enabled = false;   // only its lists are used here
        // Index 0 is the selected pair: Ground0 is on and Flying0 off, so take-off and landing
        // each have to flip both.
        p.Player_Selection = new[] { Obj("Ground0"), Obj("Ground1", false) };
        p.Flyingplayer = new[] { Obj("Flying0", false), Obj("Flying1", false) };
        var f = new GameObject("Flight").AddComponent<FlyingHelicopter_Controller>();
        f.DrivingCanvas = Obj("DrivingCanvas");
        // Built active although the expected state after start-up is hidden; with Cameraa, built
        // inactive and expected on, it shows that the first step really ran the controller's
        // set-up.
        f.FlyingJS = Obj("FlyingJS");
        f.groundbtn = Obj("groundbtn", false);
        f.helicopter = Obj("helicopter", false);
        f.Cameraa = Obj("Cameraa", false);
        f.MainCamera = Obj("MainCamera", false);
        f.FlyRig = Obj("FlyRig", false);
        f.Canv2 = Obj("Canv2", false);
        f.cammm = Obj("cammm");
        for (int i = 0; i < cars; i++)
        {
            var car = new GameObject("Car" + i);
            car.AddComponent<BoxCollider>();
            car.AddComponent<Rigidbody>();
            car.AddComponent<CarController>();
            // The roll of 10 gives even car 0 a rotation other than identity, so the reset on
            // landing is visible for every car: car 2, for example, starts at yaw 60 and roll 10.
            car.Transform.Rotation = Rotations.Euler(0f, 30f * i, 10f);
            f.Cars.Add(car);
        }
        return (f, p);
    }

    /// <summary>
    /// With 0 cars the list is empty and both car loops check nothing, which leaves the proof that
    /// the object swap does not depend on having traffic; 3 cars also exercise the freeze and
    /// release.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Taking_off_swaps_in_the_rig_and_freezes_the_cars_landing_puts_the_ground_form_where_the_rig_is(int cars)
    {
        using var fx = new EngineFixture();
        var (f, p) = Flight(cars);
        fx.Step();
        Assert.True(f.Cameraa!.ActiveSelf);
        Assert.False(f.FlyingJS!.ActiveSelf);
        var ground = p.Player_Selection[0];
        // The rig still stands at its default pose, so a position of (5, 0, 5) and a yaw of 70 can
        // only reach it by being copied from the ground form.
        ground.Transform.SetPositionAndRotation(new Vector3(5, 0, 5), Rotations.Euler(0, 70, 0));

        // No engine step follows before the checks, here or after DeactiveFly, so the whole swap
        // must be complete when the call returns.
        f.ActiveFly();
        Assert.True(f.helicopter!.ActiveSelf);
        Assert.False(ground.ActiveSelf);
        Assert.True(p.Flyingplayer[0].ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 5), f.helicopter.Transform.Position);
        // Compared by angle because a quaternion and its negation are the same rotation, and a
        // component-wise test could reject an equal pose.
        Assert.True(Rotations.Angle(ground.Transform.Rotation, f.helicopter.Transform.Rotation) < 0.01f);
        Assert.True(f.MainCamera!.ActiveSelf && f.FlyRig!.ActiveSelf && f.Canv2!.ActiveSelf && f.groundbtn!.ActiveSelf && f.FlyingJS.ActiveSelf);
        Assert.False(f.Cameraa.ActiveSelf || f.cammm!.ActiveSelf || f.DrivingCanvas!.ActiveSelf);
        foreach (var car in f.Cars)
        {
            // A car is hidden, its controller disabled and its body made kinematic without
            // gravity; landing has to undo the last three but not the first.
            Assert.False(car.ActiveSelf);
            Assert.False(car.GetComponent<CarController>()!.Enabled);
            Assert.False(car.GetComponent<Rigidbody>()!.UseGravity);
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        }

        // A tilted rig leaves a tilted ground form.
        var tilt = Rotations.Euler(15f, 200f, -8f);
        // Moves the rig away from where it took off, so the ground form can match it only by
        // taking the rig's present pose, not its own old one.
        f.helicopter.Transform.SetPositionAndRotation(new Vector3(-20, 30, 40), tilt);
        f.DeactiveFly();
        Assert.True(ground.ActiveSelf);
        Assert.Equal(new Vector3(-20, 30, 40), ground.Transform.Position);
        Assert.True(Rotations.Angle(tilt, ground.Transform.Rotation) < 0.01f);
        Assert.False(f.helicopter.ActiveSelf || p.Flyingplayer[0].ActiveSelf || f.MainCamera.ActiveSelf || f.FlyRig.ActiveSelf);
        Assert.False(f.cammm.ActiveSelf || f.FlyingJS.ActiveSelf || f.groundbtn.ActiveSelf || f.Canv2.ActiveSelf);
        Assert.True(f.Cameraa.ActiveSelf && f.DrivingCanvas.ActiveSelf);
        foreach (var car in f.Cars)
        {
            Assert.False(car.ActiveSelf);                             // still hidden: the traffic brings them back
            // Exact equality with identity, and no step in between, means the rotation is assigned
            // outright while the car is still inactive, rather than eased back by physics.
            Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
            Assert.True(car.GetComponent<CarController>()!.Enabled);
            Assert.True(car.GetComponent<Rigidbody>()!.UseGravity);
            Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        }
    }

    [Fact]
    public void ShowBtn_and_ClearBtn_touch_only_their_interface_objects()
    {
        using var fx = new EngineFixture();
        var (f, _) = Flight(1);
        fx.Step();
        // After the first step FlyingJS is hidden and groundbtn is still off from Flight, so both
        // checks below need ShowBtn to have turned them on.
        f.ShowBtn();
        Assert.True(f.groundbtn!.ActiveSelf && f.FlyingJS!.ActiveSelf);
        Assert.False(f.DrivingCanvas!.ActiveSelf);
        Assert.False(f.helicopter!.ActiveSelf);
        Assert.True(f.Cars[0].ActiveSelf);
        // Canv2 is built inactive, so it is switched on by hand; otherwise the check that ClearBtn
        // hides it would pass without ClearBtn doing anything.
        f.Canv2!.SetActive(true);
        f.ClearBtn();
        Assert.True(f.DrivingCanvas.ActiveSelf);
        Assert.False(f.groundbtn.ActiveSelf || f.FlyingJS.ActiveSelf || f.Canv2.ActiveSelf);
        Assert.True(f.Cars[0].ActiveSelf);
    }

    /// <summary>
    /// One second holds about 50 physics steps at 0.02 and 200 at 0.005. The same distance for both
    /// shows that the movement is scaled by the step's duration instead of being a fixed amount per
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.005f)]
    public void The_bike_travels_ten_units_a_second_along_its_roots_facing(float step)
    {
        using var fx = new EngineFixture();
        fx.Context.Time.FixedDeltaTime = step;
        var root = new GameObject("BikeRoot");
        // A yaw of 90 turns the root's forward from Z to X, so the travel must show up on X while
        // Z stays near zero. The bike itself has no rotation of its own.
        root.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var bike = new GameObject("Bike", root.Transform);
        bike.AddComponent<CharacterController>();
        bike.AddComponent<BikeflyContrloler>();
        fx.Host.RunSeconds(1f);
        var p = bike.Transform.Position;
        // The margin of 0.7 absorbs a few steps more or fewer in the second: at step 0.02 each one
        // is worth 0.2 units, so three can be missing or extra.
        Assert.InRange(p.X, 9.3f, 10.7f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.05f);
    }

    // ---- skins ----

    private static List<Material> Set(string name, int slots = 2)
    {
        // Each name ends in its slot number, so Set("blue") holds blue0 and blue1; the checks
        // identify a worn set by the name in slot 0.
        var list = new List<Material>();
        for (int i = 0; i < slots; i++) list.Add(new Material(name + i, new Color(i * 0.1f, 0.5f, 0.5f)));
        return list;
    }

    /// <summary>
    /// The table is case-sensitive: index 1 gives Yellow and index 5 gives yellow, which are
    /// separate sets. A null set marks an index outside 0 to 5, where the renderers keep the
    /// materials they were built with.
    /// </summary>
    [Theory]
    [InlineData(0, "blue")]
    [InlineData(1, "Yellow")]
    [InlineData(2, "Red")]
    [InlineData(3, "Green")]
    [InlineData(4, "Sky")]
    [InlineData(5, "yellow")]
    [InlineData(6, null)]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void Robot_skins_take_the_set_their_table_binds_to_the_index(int index, string? set)
    {
        using var fx = new EngineFixture();
        fx.Context.Prefs.SetInt("SelectedHorse", index);
        // Both robot bodies start with this set, so an index without an entry is recognised by
        // built0 still being worn.
        var built = Set("built");
        GameObject Body(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<SkinnedMeshRenderer>().SharedMaterials = built;
            return go;
        }
        var one = new GameObject("One").AddComponent<RobotMaterial>();
        one.head1 = Body("Body1");
        (one.blue, one.Yellow, one.Red, one.Green, one.Sky, one.yellow) = (Set("blue"), Set("Yellow"), Set("Red"), Set("Green"), Set("Sky"), Set("yellow"));
        var two = new GameObject("Two").AddComponent<RobotMaterial1>();
        two.head1 = Body("Body2");
        (two.blue, two.Yellow, two.Red, two.Green, two.Sky, two.yellow) = (one.blue, one.Yellow, one.Red, one.Green, one.Sky, one.yellow);
        (two.CarB, two.CarY, two.CarR, two.CarG, two.CarS, two.carY) = (Set("CarB", 1), Set("CarY", 1), Set("CarR", 1), Set("CarG", 1), Set("CarS", 1), Set("carY", 1));
        (two.CarB2, two.CarY2, two.CarR2, two.CarG2, two.CarS2, two.carY2) = (Set("CarB2", 1), Set("CarY2", 1), Set("CarR2", 1), Set("CarG2", 1), Set("CarS2", 1), Set("carY2", 1));
        (two.CarB3, two.CarY3, two.CarR3, two.CarG3, two.CarS3, two.carY3) = (Set("CarB3", 1), Set("CarY3", 1), Set("CarR3", 1), Set("CarG3", 1), Set("CarS3", 1), Set("carY3", 1));
        var partBuilt = Set("part", 1);
        GameObject Part(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<MeshRenderer>().SharedMaterials = partBuilt;
            return go;
        }
        (two.car1, two.car2, two.car3, two.car4) = (Part("car1"), Part("car2"), Part("car3"), Part("car4"));
        fx.Step();

        // Asks for the base type Renderer, so one helper reads both the skinned bodies and the
        // plain mesh parts.
        string Worn(GameObject go) => go.GetComponent<Renderer>()!.SharedMaterials[0].Name;
        Assert.Equal((set ?? "built") + "0", Worn(one.head1));
        Assert.Equal((set ?? "built") + "0", Worn(two.head1));
        // Null is handled before the switch because its last arm catches everything left, and
        // would otherwise turn "no set" into carY.
        string? car = set == null ? null : set switch { "blue" => "CarB", "Yellow" => "CarY", "Red" => "CarR", "Green" => "CarG", "Sky" => "CarS", _ => "carY" };
        Assert.Equal(car == null ? "part0" : car + "0", Worn(two.car1));
        // The text 20 is the 2 of the set's name followed by slot 0: for index 0 the second part
        // wears set CarB2, whose only material is CarB20. The third part works the same way with
        // CarB30.
        Assert.Equal(car == null ? "part0" : car + "20", Worn(two.car2));
        Assert.Equal(car == null ? "part0" : car + "30", Worn(two.car3));
        Assert.Equal(Worn(two.car1), Worn(two.car4));            // the fourth part always wears the first part's set
    }

    /// <summary>
    /// Reads the same SelectedHorse preference as the robot skins but in a different colour order:
    /// index 0 is blue there and yellow here. It also has a seventh entry, so 6 is a valid index in
    /// this table only.
    /// </summary>
    [Theory]
    [InlineData(0, "HelibodyYellow", "CarbodyYellow")]
    [InlineData(1, "HelibodyGreen", "CarbodyGreen")]
    [InlineData(2, "HelibodyRed", "CarbodyRed")]
    [InlineData(3, "HelibodyBlue", "CarbodyBlue")]
    [InlineData(4, "HelibodyLightblue", "CarbodyLightblue")]
    [InlineData(5, "HelibodyPurple", "CarbodyPurple")]
    [InlineData(6, "HelibodyPink", "CarbodyPink")]
    [InlineData(7, null, null)]
    [InlineData(-2, null, null)]
    public void The_shared_bodies_take_the_indexed_colours_and_the_index_is_logged(int index, string? heli, string? car)
    {
        using var fx = new EngineFixture();
        fx.Context.Prefs.SetInt("SelectedHorse", index);
        var m = new GameObject("Skins").AddComponent<MaterialChanger>();
        var names = new[] { "Yellow", "Green", "Red", "Blue", "Lightblue", "Purple", "Pink" };
        var sources = new Dictionary<string, Material>();
        // One channel varies with i and differs between the families, so all fourteen colours are
        // distinct: i = 3 gives (0.3, 0.2, 0.9) for Helibody and (0.9, 0.3, 0.2) for Carbody. None
        // equals the grey used as the built colour, so a wrong pick cannot pass.
        for (int i = 0; i < names.Length; i++)
        {
            sources["Helibody" + names[i]] = new Material("Helibody" + names[i], new Color(0.1f * i, 0.2f, 0.9f));
            sources["Carbody" + names[i]] = new Material("Carbody" + names[i], new Color(0.9f, 0.1f * i, 0.2f));
        }
        (m.HelibodyYellow, m.HelibodyGreen, m.HelibodyRed, m.HelibodyBlue, m.HelibodyLightblue, m.HelibodyPurple, m.HelibodyPink) =
            (sources["HelibodyYellow"], sources["HelibodyGreen"], sources["HelibodyRed"], sources["HelibodyBlue"], sources["HelibodyLightblue"], sources["HelibodyPurple"], sources["HelibodyPink"]);
        (m.CarbodyYellow, m.CarbodyGreen, m.CarbodyRed, m.CarbodyBlue, m.CarbodyLightblue, m.CarbodyPurple, m.CarbodyPink) =
            (sources["CarbodyYellow"], sources["CarbodyGreen"], sources["CarbodyRed"], sources["CarbodyBlue"], sources["CarbodyLightblue"], sources["CarbodyPurple"], sources["CarbodyPink"]);
        var builtColour = new Color(0.3f, 0.3f, 0.3f);
        m.MainHeliBody = new Material("MainHeliBody", builtColour);
        m.MainCarbody = new Material("MainCarbody", builtColour);
        // Two models painted with the shared body show the same colour whatever happens.
        var a = new GameObject("HeliA").AddComponent<MeshRenderer>();
        var b = new GameObject("HeliB").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = m.MainHeliBody;
        fx.Step();
        Assert.Equal(heli == null ? builtColour : sources[heli].Color, m.MainHeliBody.Color);
        Assert.Equal(car == null ? builtColour : sources[car].Color, m.MainCarbody.Color);
        Assert.Equal(a.SharedMaterial!.Color, b.SharedMaterial!.Color);
        // The entry is expected for indices outside the table too, as the bare number in invariant
        // form, such as -2.
        Assert.Contains(fx.Context.Log.Entries, e => e.Level == LogLevel.Info && e.Message == index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
