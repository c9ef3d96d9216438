/*
 * Copies templates and scene objects through Instantiate and checks what each copy refers to. Rig
 * holds one field of each kind that needs its own treatment, and Echo starts a second copy from
 * inside the first. A reference to something within the template must lead to its counterpart in
 * the copy, while one to something outside stays as it is. The tests change the template between
 * copies, so the order of changes and copies is what they examine.
 */
using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tests.Core;

/// <summary>The copy plan a template keeps: references of every kind remapped, nothing shared with the template,
/// and a change to the template after its first copy seen by the next copy.</summary>
public class CopyPlanTests
{
    public interface IPart { }

    /// <summary>
    /// As an IPart it can also be referenced through an interface field, which has to be remapped
    /// by the object behind it.
    /// </summary>
    private sealed class Rig : Behaviour, IPart
    {
        public readonly List<Transform> Fixed = new();          // read-only list: the copy still gets its own
        public readonly List<Transform> Scratch = new(16);      // empty, made with room for a busy frame
        public Transform[] Limbs = Array.Empty<Transform>();
        public object? Anything;                                // typed loosely: looked at by its value
        public IPart? Partner;
        public Action? Changed;
        private Transform? _hidden;
        public Transform? Hidden { get => _hidden; set => _hidden = value; }
        public Vector3 Offset;
        public string Label = "";
    }

    [Fact]
    public void Every_kind_of_field_is_remapped_or_copied_and_later_template_changes_show_in_later_copies()
    {
        using var f = new EngineFixture();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("rig");
        var arm = new GameObject("arm", template.Transform);
        var rig = template.AddComponent<Rig>();
        rig.Fixed.Add(arm.Transform);
        // One element inside the template and one outside, so a single array shows both a remapped
        // and a kept reference.
        rig.Limbs = new[] { arm.Transform, outside.Transform };
        rig.Anything = arm;
        rig.Hidden = arm.Transform;
        rig.Changed = () => { };
        rig.Offset = new Vector3(1, 2, 3);
        rig.Label = "left";

        var first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var a = first.GetComponent<Rig>()!;
        var copiedArm = first.Transform.Find("arm")!;
        Assert.NotSame(rig.Fixed, a.Fixed);
        Assert.True(a.Scratch.Capacity >= 16, "the copy's scratch list lost its room: capacity " + a.Scratch.Capacity);
        Assert.Same(copiedArm, a.Fixed[0]);
        Assert.Equal(new[] { copiedArm, outside.Transform }, a.Limbs);
        Assert.NotSame(rig.Limbs, a.Limbs);
        Assert.Same(copiedArm.GameObject, a.Anything);
        Assert.Same(copiedArm, a.Hidden);
        // The delegate set on the template is dropped in the copy, not shared with it.
        Assert.Null(a.Changed);
        Assert.Equal((new Vector3(1, 2, 3), "left"), (a.Offset, a.Label));
        Assert.Single(rig.Fixed);                                // the template is untouched

        // The template changes after its first copy: a new part, a new component, new values.
        var leg = new GameObject("leg", template.Transform);
        // Added after the first copy was made, so only a copy that takes in the template's new
        // parts can carry it.
        var partner = leg.AddComponent<Rig>();
        rig.Partner = partner;
        rig.Label = "right";
        arm.Tag = "Limb";
        var second = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = second.GetComponent<Rig>()!;
        Assert.NotNull(second.Transform.Find("leg"));
        Assert.Same(second.Transform.Find("leg")!.GetComponent<Rig>(), b.Partner);
        Assert.Equal("right", b.Label);
        Assert.Equal("Limb", second.Transform.Find("arm")!.GameObject.Tag);
        // The earlier copy must not gain the part added later.
        Assert.Null(first.Transform.Find("leg"));

        // rig.Partner still points at the removed component, which has no counterpart in the next
        // copy to map to.
        EngineObject.DestroyImmediate(partner);                  // and loses a component again
        var third = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Null(third.Transform.Find("leg")!.GetComponent<Rig>());
        Assert.Same(partner, third.GetComponent<Rig>()!.Partner);  // a removed original is left as it was
    }

    /// <summary>Copies its own template once more while it is itself being copied.</summary>
    private sealed class Echo : Component
    {
        public Transform? Arm;
        public GameObject? Template;
        public GameObject? Inner;

        /// <summary>
        /// Runs on the new copy, with the template's component as original. The nested copy has a
        /// null Template and returns at once, which ends the recursion.
        /// </summary>
        protected internal override void OnCopied(Component original)
        {
            if (Template == null) return;
            var template = Template;
            // Cleared on both sides before the nested copy: a copy takes its Template from the
            // original, so leaving that set would make each nested copy start another. The
            // original gets it back afterwards, so later copies echo again.
            Template = null;
            ((Echo)original).Template = null;
            Inner = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            ((Echo)original).Template = template;
        }
    }

    [Fact]
    public void A_copy_made_while_the_same_template_is_being_copied_is_whole_and_its_own()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("echo");
        var arm = new GameObject("arm", template.Transform);
        var echo = template.AddComponent<Echo>();
        echo.Arm = arm.Transform;
        echo.Template = template;

        var outer = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var inner = outer.GetComponent<Echo>()!.Inner!;
        // Each Arm must lead to the arm in its own copy; if the nested copy overwrote the outer
        // one's mapping, the two would mix.
        Assert.Same(outer.Transform.Find("arm"), outer.GetComponent<Echo>()!.Arm);
        Assert.Same(inner.Transform.Find("arm"), inner.GetComponent<Echo>()!.Arm);
        Assert.NotSame(outer.Transform.Find("arm"), inner.Transform.Find("arm"));
        // One more copy shows that the nested one left nothing behind that spoils later ones.
        var again = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(again.Transform.Find("arm"), again.GetComponent<Echo>()!.Arm);
    }

    [Fact]
    public void A_scene_object_copied_as_a_template_is_read_as_it_is_at_each_copy()
    {
        using var f = new EngineFixture();
        var source = new GameObject("live");
        var one = EngineObject.Instantiate(source);
        // Added between the two copies: the first must stay without a child and the second must
        // have it.
        new GameObject("child", source.Transform);
        var two = EngineObject.Instantiate(source);
        Assert.Equal(0, one.Transform.ChildCount);
        Assert.Equal(1, two.Transform.ChildCount);
        Assert.True(two.ActiveInHierarchy);
    }
}
