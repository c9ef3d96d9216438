/*
 * Builds the game's machines as robot, vehicle and helicopter and checks the resulting object
 * trees: the parts each form must carry, its materials and its overall shape. The tests take their
 * materials from a MachineKit and compare by reference or colour, so a model that borrows another
 * machine's look is caught. One test swaps the materials on a robot's skinned renderer and expects
 * its body parts to follow, and another checks that a finished morph holds the same car that is
 * built separately.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;

namespace Ironshift.Game.Tests.Art;

/// <summary>The seven machines in their three forms: each builds, carries what its scene drives, and looks like itself.</summary>
public class MachineModelsTests
{
    [Theory]
    [InlineData(MachineForm.Robot)]
    [InlineData(MachineForm.Vehicle)]
    [InlineData(MachineForm.Helicopter)]
    public void EveryMachine_BuildsItsForm_UnderTheParent_InItsOwnColours(MachineForm form)
    {
        using var f = new EngineFixture();
        var kit = new MachineKit(new GamePlayPalette());
        var parent = new GameObject("Parent");
        // Both sets collect one entry per machine. A repeated colour or shape collapses into an
        // existing entry, so the counts at the end match only if no two machines are alike in this
        // form.
        var bodies = new HashSet<Color>();
        var silhouettes = new HashSet<int>();
        for (int i = 0; i < MachineModels.Count; i++)
        {
            var root = MachineModels.Build(i, form, parent.Transform, kit, out var parts);
            Assert.Same(parent.Transform, root.Transform.Parent);
            var renderers = root.GetComponentsInChildren<MeshRenderer>();
            Assert.True(renderers.Length > 10, $"machine {i} {form}: {renderers.Length} parts");
            // Joins the part count and the weighted size, kept to a tenth, into one number. Twenty
            // parts with a size of 31.47 give 20000 + 314 = 20314.
            silhouettes.Add(renderers.Length * 1000 + (int)(Bounds(renderers) * 10f));
            bodies.Add((form switch
            {
                MachineForm.Robot => kit[i].Robot.Body,
                MachineForm.Vehicle => kit.CarBodyOf(i),
                _ => kit.HeliBodyOf(i),
            }).Color);
            switch (form)
            {
                case MachineForm.Robot:
                    Assert.NotNull(parts.Head);
                    Assert.NotNull(parts.Hand);
                    // A robot has either four rigid parts or an empty array, never null, as
                    // HasRigidParts says for its index.
                    Assert.Equal(MachineModels.HasRigidParts(i) ? 4 : 0, parts.RigidParts.Length);
                    break;
                case MachineForm.Vehicle:
                    Assert.Equal(4, parts.Wheels.Length);
                    break;
                default:
                    Assert.NotNull(parts.MainRotor);
                    Assert.NotNull(parts.TailRotor);
                    break;
            }
        }
        Assert.Equal(MachineModels.Count, bodies.Count);
        Assert.Equal(MachineModels.Count, silhouettes.Count);
    }

    [Fact]
    public void RobotBody_WearsWhatItsSkinnedRendererHolds()
    {
        using var f = new EngineFixture();
        var kit = new MachineKit(new GamePlayPalette());
        var robot = MachineModels.Build(0, MachineForm.Robot, null, kit);
        f.Step();
        var skin = robot.GetComponent<SkinnedMeshRenderer>()!;
        // Machine 0 is given machine 4's materials through the skinned renderer only. The step
        // that follows lets the separate body parts pick them up before they are read.
        skin.SharedMaterials = kit[4].RobotSlots();
        f.Step();
        var torso = robot.Transform.Find("body/Torso")!.GetComponent<MeshRenderer>()!;
        var visor = robot.Transform.Find("body/head/Visor")!.GetComponent<MeshRenderer>()!;
        Assert.Same(kit[4].Robot.Body, torso.SharedMaterial);
        Assert.Same(kit[4].Robot.Visor, visor.SharedMaterial);
    }

    [Fact]
    public void IndexOutsideTheList_BuildsMachineZero()
    {
        using var f = new EngineFixture();
        var kit = new MachineKit(new GamePlayPalette());
        // One index lies past the end and one below zero; both fall back to machine 0 and do not
        // throw.
        Assert.Equal(MachineModels.Names[0] + " Robot", MachineModels.Build(9, MachineForm.Robot, null, kit).Name);
        Assert.Equal(MachineModels.Names[0] + " Vehicle", MachineModels.Build(-1, MachineForm.Vehicle, null, kit).Name);
    }

    private static float Bounds(MeshRenderer[] renderers)
    {
        // Starts from the first renderer's box, so the origin is not drawn in by an empty one. The
        // array must hold at least one renderer, which the caller checks first. The unequal
        // weights tell turned boxes apart: 2 by 1 by 1 gives 12, 1 by 2 by 1 gives 14 and 1 by 1
        // by 2 gives 18.
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b.Encapsulate(r.Bounds);
        return b.Size.X + b.Size.Y * 3f + b.Size.Z * 7f;
    }

    [Fact]
    public void The_morph_ends_in_the_machines_own_car_where_that_car_is_put_when_it_hands_over()
    {
        using var f = new EngineFixture();
        var kit = new MachineKit(new GamePlayPalette());
        // Any value other than 1 serves to show that the morph's scale is cancelled out for the
        // car inside it, whose world scale must come out as 1.
        const float scale = 1.6f;
        for (int i = 0; i < MachineModels.Count; i++)
        {
            var morph = MachineModels.Morph(i, null, kit, scale);
            var car = MachineModels.Build(i, MachineForm.Vehicle, null, kit);
            // The finished morph's shell holds the machine's own car model, at world size, one metre up.
            var shell = MachineModels.Find(morph.Transform, RobotBones.Shell)!;
            var own = MachineModels.Find(shell, "MorphCar")!;
            Assert.NotNull(own);
            Assert.Equal(new System.Numerics.Vector3(0f, 1f, 0f), own.Position, new Vec3Near(1e-4f));
            Assert.Equal(1f, own.LossyScale.X, 4);
            var body = MachineModels.Find(own, "Body")!.GetComponent<MeshRenderer>()!;
            Assert.Same(kit.CarBodyOf(i), body.SharedMaterial);
            Assert.Equal(car.GetComponentsInChildren<MeshRenderer>().Length, own.GetComponentsInChildren<MeshRenderer>().Length);
            // The old generic hull is put away.
            var hull = MachineModels.Find(shell, "Hull");
            Assert.True(hull == null || !hull.GameObject.ActiveSelf);
            // Both models are removed at once, so they do not pile up in the scene while the loop
            // goes through the machines.
            EngineObject.DestroyImmediate(morph);
            EngineObject.DestroyImmediate(car);
        }
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the coordinates, so all vectors
        /// share one hash and Equals alone decides.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
