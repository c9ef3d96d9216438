/*
 * Drives the Animator through whole frames and checks its states, transitions, events, root
 * motion, bone poses and look-at. A test describes an AnimatorController in code, passes it to
 * Make for a model with that controller, sets parameters, then steps an EngineFixture and reads
 * the state info, transforms or log. Parameters take effect on the next step, so set, step, assert
 * is the usual order. The frame counts assume the fixture's 60 frames per second unless a test
 * sets FrameTime. Small behaviours on the same object record or answer the animator's callbacks.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using C = Ironshift.Engine.Animation.AnimatorConditionMode;

namespace Ironshift.Engine.Tests.Animation;

/// <summary>Counts the animation events it receives.</summary>
public class EventCounter : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, because a test checks which event came first as well as how many
    /// came.
    /// </summary>
    public readonly List<string> Received = new();
    public void Step() => Received.Add("Step");
    public void Hit(int amount) => Received.Add($"Hit {amount}");
    /// <summary>
    /// Changes state from inside an event callback, while the animator is still working through its
    /// step.
    /// </summary>
    public void JumpTo(string state) => GetComponent<Animator>()!.Play(state, 0);
}

/// <summary>
/// Takes root motion over from the animator: with this component present the object stays where it
/// is, and the movement it would have made is summed in Seen, one DeltaPosition per call.
/// </summary>
public class RootTaker : Behaviour
{
    public Vector3 Seen;
    public int Calls;
    protected internal override void OnAnimatorMove()
    {
        Calls++;
        Seen += GetComponent<Animator>()!.DeltaPosition;
    }
}

/// <summary>
/// Asks for a full-weight look at Target on each IK callback. The tests that use it switch on the
/// layer's IKPass.
/// </summary>
public class Looker : Behaviour
{
    public Vector3 Target;
    protected internal override void OnAnimatorIK(int layerIndex)
    {
        var a = GetComponent<Animator>()!;
        a.SetLookAtPosition(Target);
        a.SetLookAtWeight(1f);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Builds a model whose bones are direct children, found later by name, and gives its Animator
    /// the controller. The bones exist before the first step, so poses can find them. Tests add
    /// receivers such as EventCounter to the returned object afterwards, and still before stepping.
    /// </summary>
    private static (Animator, GameObject) Make(AnimatorController c, params string[] bones)
    {
        var go = new GameObject("model");
        foreach (var b in bones) new GameObject(b, go.Transform);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (a, go);
    }

    /// <summary>
    /// Makes a controller with one parameter of each kind, named by its first letter, and two
    /// one-second states. A is added first and is the state the animator starts in. The callback
    /// adds whatever transitions a test needs; an empty one leaves only parameters and states.
    /// </summary>
    private static AnimatorController TwoStates(Action<AnimatorController, AnimatorLayer> wire)
    {
        var c = new AnimatorController().AddInt("i").AddFloat("f").AddBool("b").AddTrigger("t");
        var l = c.AddLayer("Base");
        l.AddState("A", 1f);
        l.AddState("B", 1f);
        wire(c, l);
        return c;
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("bool")]
    [InlineData("trigger")]
    public void EachParameterKind_DrivesATransition_ThatCrossFadesOverItsDuration(string kind)
    {
        using var f = new EngineFixture();
        var c = TwoStates((_, l) =>
        {
            var t = l.AddTransition("A", "B").Over(0.25f);
            switch (kind)
            {
                case "int": t.When("i", C.Equals, 2); break;
                case "float": t.When("f", C.Greater, 0.5f); break;
                case "bool": t.When("b", C.If); break;
                default: t.When("t", C.If); break;
            }
        });
        var (a, _) = Make(c);
        // Ten frames with the parameters at their defaults prove that the transition does not
        // start by itself.
        f.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));

        // The int and float cases first try a value that just misses: 1 is not equal to 2, and 0.5
        // is not greater than 0.5, since Greater is strict. Only then do they set one that passes.
        switch (kind)
        {
            case "int": a.SetInteger("i", 1); f.Step(); Assert.False(a.IsInTransition(0)); a.SetInteger("i", 2); break;
            case "float": a.SetFloat("f", 0.5f); f.Step(); Assert.False(a.IsInTransition(0)); a.SetFloat("f", 0.6f); break;
            case "bool": a.SetBool("b", true); break;
            default: a.SetTrigger("t"); break;
        }
        f.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));      // the state being left, during the fade
        Assert.True(a.GetNextStateInfo(0).IsName("B"));
        f.Step(15);                                              // 0.25 s = 15 frames
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(false, 0.75f, 45)]   // once the non-looping source has played 75 %
    [InlineData(true, 0.5f, 30)]     // a looping source, at the first pass of 50 %
    public void ExitTime_HoldsTheTransitionBackUntilReached(bool loop, float exitTime, int frame)
    {
        using var f = new EngineFixture();
        var c = new AnimatorController().AddBool("go");
        var l = c.AddLayer("Base");
        l.AddState("A", 1f, loop);
        l.AddState("B");
        l.AddTransition("A", "B").When("go", C.If).WithExitTime(exitTime).Over(0f);
        var (a, _) = Make(c);
        // The condition holds from the start, so the exit time alone decides the frame. A
        // one-second state at 60 frames per second reaches 0.75 after 45 steps and 0.5 after 30.
        a.SetBool("go", true);
        // Stays -1 if the switch never happens within 120 frames, which fails the comparison
        // instead of looping for ever.
        int switched = -1;
        for (int i = 1; i <= 120 && switched < 0; i++)
        {
            f.Step();
            if (a.GetCurrentStateInfo(0).IsName("B")) switched = i;
        }
        Assert.Equal(frame, switched);
    }

    [Fact]
    public void NonLoopingState_NormalisedTimeGoesPastOne_AndTheLastPoseHolds()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController();
        // The arm turns from rest to -90 degrees about X over the state's half second. After one
        // second the normalised time is about 1 / 0.5 = 2, yet the arm must still stand at the
        // last key, 90 degrees from identity.
        c.AddLayer("Base").AddState("Once", 0.5f, loop: false, pose: new Pose().Key("arm_l", 0f).Key("arm_l", 1f, rotation: new Vector3(-90f, 0f, 0f)));
        var (a, go) = Make(c, "arm_l");
        f.Host.RunSeconds(1f);
        var info = a.GetCurrentStateInfo(0);
        Assert.InRange(info.NormalizedTime, 1.9f, 2.1f);
        Assert.False(info.Loop);
        Assert.Equal(0.5f, info.Length);
        var arm = go.Transform.Find("arm_l")!;
        Assert.Equal(90f, Rotations.Angle(arm.LocalRotation, Quaternion.Identity), 2);
    }

    [Theory]
    [InlineData(true, 1f / 60f, 180, 3)]   // a looping state fires at every loop
    [InlineData(true, 0.3f, 1, 3)]         // one frame over three passes of a 0.1 s state fires three times
    [InlineData(false, 1f / 60f, 180, 1)]  // a state that does not loop fires once
    [InlineData(false, 0.3f, 1, 1)]        // even when one frame jumps over the event
    public void Event_FiresOncePerPass(bool loop, float frameTime, int frames, int expected)
    {
        using var f = new EngineFixture();
        f.Host.FrameTime = frameTime;
        var c = new AnimatorController();
        // The long frame gets a 0.1 s state, so one step of 0.3 s spans three passes; the short
        // frames get a 1 s state, which 180 steps of 1/60 s also pass three times. The event at
        // time 0 is added last but must arrive first, so delivery follows the time and not the
        // order of adding.
        c.AddLayer("Base").AddState("S", frameTime > 0.1f ? 0.1f : 1f, loop).AddEvent(0.5f, "Step").AddEvent(0f, "Hit", 3);
        var (a, go) = Make(c);
        var counter = go.AddComponent<EventCounter>();
        f.Step(frames);
        Assert.Equal(expected, counter.Received.Count(r => r == "Step"));
        Assert.Equal("Hit 3", counter.Received[0]);             // time 0 fires on entry, with its argument
        // A looping state comes back to time 0, so only the non-looping cases can expect a single
        // entry event.
        if (!loop) Assert.Single(counter.Received, r => r == "Hit 3");
    }

    [Fact]
    public void EventWithoutReceiver_IsLoggedOnce_AndAnEventThatChangesStateStopsTheStep()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController();
        var l = c.AddLayer("Base");
        // The event nobody receives lies before the jump, so it is reached and logged before
        // JumpTo leaves S for T. The string argument "T" is what JumpTo hands to Play.
        l.AddState("S", 0.1f).AddEvent(0.5f, "Nobody").AddEvent(0.6f, "JumpTo", "T");
        l.AddState("T");
        var (a, go) = Make(c);
        go.AddComponent<EventCounter>();
        f.Host.RunSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("T"));
        Assert.Single(f.Context.Log.Messages, m => m.Contains("\"Nobody\"") && m.Contains("no receiver"));
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionThatTakesIt_AndMovesEveryLayerThatTestsIt()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController().AddTrigger("Go");
        var l0 = c.AddLayer("Base");
        l0.AddState("A"); l0.AddState("B");
        l0.AddAnyStateTransition("B").When("Go", C.If).Over(0f);
        l0.AddTransition("B", "A").WithExitTime(0.2f).Over(0f);
        var l1 = c.AddLayer("Upper");
        l1.AddState("X"); l1.AddState("Y");
        l1.AddTransition("X", "Y").When("Go", C.If).Over(0f);
        var (a, _) = Make(c);
        a.SetTrigger("Go");
        // One step must move both layers on the same trigger. Were it consumed as soon as the
        // first layer took it, the second would stay in X.
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        Assert.True(a.GetCurrentStateInfo(1).IsName("Y"));
        Assert.False(a.GetTrigger("Go"));
        // Gives B time to reach its exit time and return to A. A trigger still set would send the
        // layer straight back through the any-state transition.
        f.Host.RunSeconds(1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));     // went back and was not sent on again

        // Set and reset before any step runs, so the animator never sees the trigger.
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));
    }

    [Fact]
    public void DampedFloat_ApproachesTheTargetWithoutOvershoot()
    {
        using var f = new EngineFixture();
        var (a, _) = Make(TwoStates((_, _) => { }));
        var values = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // The damped overload moves the value itself, using the frame time passed in, so this
            // loop needs no fixture steps. Sixty calls of 1/60 s cover one second, ten times the
            // 0.1 s damping time, which is why the last value must be within 0.01 of the target.
            a.SetFloat("f", 1f, 0.1f, 1f / 60f);
            values.Add(a.GetFloat("f"));
        }
        Assert.InRange(values[0], 0.01f, 0.5f);                 // moves, but not at once
        // Pairs each value with its successor to show that the approach never turns back.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(values, v => Assert.True(v <= 1f));
        Assert.InRange(values[^1], 0.99f, 1f);
    }

    [Fact]
    public void RootMotion_MovesTheObjectAlongItsFacing_OrHandsTheDeltaToTheCallback()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController();
        var s = c.AddLayer("Base").AddState("Walk");
        // The velocity is in the object's own space: 2 units per second forward become +X after
        // the 90 degree turn below, so one second ends at X = 2 and Z = 0, with a step of 2 / 60
        // per frame.
        s.RootVelocity = new Vector3(0f, 0f, 2f);
        s.RootYawSpeed = 0f;
        var (a, go) = Make(c);
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);   // facing +X
        f.Host.RunSeconds(1f);
        Assert.Equal(2f, go.Transform.Position.X, 1);
        Assert.Equal(0f, go.Transform.Position.Z, 3);
        Assert.Equal(2f / 60f, a.DeltaPosition.Length(), 4);
        Assert.Equal(2f, a.Velocity.Length(), 3);

        // Doubling the speed doubles root motion as well: 2 units per second at speed 2 for one
        // second gives the callback 4 units along X, spread over 60 calls.
        a.Speed = 2f;
        var taker = go.AddComponent<RootTaker>();
        var before = go.Transform.Position;
        f.Host.RunSeconds(1f);
        Assert.Equal(before, go.Transform.Position);             // the callback took root motion over
        Assert.Equal(60, taker.Calls);
        Assert.Equal(4f, taker.Seen.X, 1);
    }

    [Fact]
    public void TimeScaleZero_FreezesStatesEventsAndRootMotion()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController();
        var s = c.AddLayer("Base").AddState("Walk", 0.1f).AddEvent(0.5f, "Step");
        s.RootVelocity = Vector3.UnitZ;
        var (a, go) = Make(c);
        var counter = go.AddComponent<EventCounter>();
        // One step with time running enters the state and fires whatever is due, so the values
        // saved below come from an animator already at work. The second that follows would cover
        // ten lengths of this 0.1 s state if time still ran.
        f.Step();
        f.Context.Time.TimeScale = 0f;
        var time = a.GetCurrentStateInfo(0).NormalizedTime;
        var pos = go.Transform.Position;
        int events = counter.Received.Count;
        f.Host.RunSeconds(1f);
        Assert.Equal(time, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(pos, go.Transform.Position);
        Assert.Equal(events, counter.Received.Count);
    }

    [Fact]
    public void PoseDriver_CrossFadesBonesAndStatesAreVisible()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController().AddBool("up");
        var l = c.AddLayer("Base");
        l.AddState("Down");
        // The position is an offset from the bone's rest position, not a replacement for it.
        // "Down" has no pose, so the fade runs from rest to this pose.
        l.AddState("Up", pose: new Pose().Hold("arm_r", position: new Vector3(0f, 1f, 0f), rotation: new Vector3(-90f, 0f, 0f), scale: new Vector3(2f)));
        l.AddTransition("Down", "Up").When("up", C.If).Over(0.5f);
        var (a, go) = Make(c, "arm_r");
        var arm = go.Transform.Find("arm_r")!;
        // Set before the first step so that it counts as the rest position: 0.5 in X survives and
        // the pose adds 1 in Y.
        arm.LocalPosition = new Vector3(0.5f, 0f, 0f);
        f.Step();
        a.SetBool("up", true);
        // The fade lasts 0.5 s, or 30 frames, so 16 steps leave every channel near its middle. The
        // 30 steps further down carry it well past the end, where exact values can be compared.
        f.Step(16);                                                   // about halfway
        Assert.InRange(arm.LocalPosition.Y, 0.3f, 0.7f);
        Assert.InRange(Rotations.Angle(arm.LocalRotation, Quaternion.Identity), 30f, 60f);
        f.Step(30);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), arm.LocalPosition);  // rest + offset
        Assert.Equal(2f, arm.LocalScale.X, 4);
        Assert.Empty(a.MissingBones);
    }

    [Fact]
    public void LookAt_TurnsTheHeadTowardsTheTarget()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController("looking") { LookAtBodyBone = "body", LookAtHeadBone = "head" };
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Stand");
        var (a, go) = Make(c, "body");
        // The head hangs under the body, not directly under the model, so the controller's bone
        // names must be found at any of these depths. An empty MissingBones at the end confirms
        // both were.
        var head = new GameObject("head", go.Transform.Find("body")!);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var looker = go.AddComponent<Looker>();
        // The target is level with the head, which sits at height 1, so the turn is sideways only.
        // The dot product limit of 0.99 allows an error of about 8 degrees.
        looker.Target = new Vector3(10f, 1f, 10f);                   // 45 degrees to the right
        f.Step(2);
        var toTarget = Vector3.Normalize(looker.Target - head.Transform.Position);
        Assert.True(Vector3.Dot(head.Transform.Forward, toTarget) > 0.99f);
        Assert.Empty(a.MissingBones);
    }

    [Fact]
    public void LookAt_TurnsNothingWhenTheControllerNamesNoBones()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController("plain");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Stand");
        // A child that happens to be called "head" is present on purpose: without a bone name in
        // the controller it must not be turned, whatever the Looker asks for.
        var (a, go) = Make(c, "head");
        var head = go.Transform.Find("head")!;
        var looker = go.AddComponent<Looker>();
        looker.Target = new Vector3(10f, 0f, 10f);
        f.Step(2);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void BrokenController_IsReported_AndTheAnimatorStaysIdle()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController("bad").AddInt("n");
        var l = c.AddLayer("Base");
        l.AddState("A");
        // This line holds two mistakes, an unknown target state and an If condition on an int. The
        // next adds an undeclared parameter, which makes the three that Validate returns.
        l.AddTransition("A", "Nowhere").When("n", C.If);
        l.AddTransition("A", "A").When("missing", C.Greater, 1);
        Assert.Equal(3, c.Validate().Count);
        var (a, _) = Make(c);
        f.Step(3);
        // The animator drops the unusable controller. Reading its state then gives an empty name,
        // and setting a parameter is harmless.
        Assert.False(a.HasController);
        Assert.Equal("", a.GetCurrentStateInfo(0).Name);
        a.SetInteger("n", 1);                                         // no crash, one warning
        Assert.Contains(f.Context.Log.Messages, m => m.Contains("\"bad\" is unusable") && m.Contains("Nowhere") && m.Contains("missing"));
    }

    [Fact]
    public void UnknownNamesAndWrongTypes_AreLoggedOnceAndChangeNothing()
    {
        using var f = new EngineFixture();
        var (a, _) = Make(TwoStates((_, _) => { }));
        a.SetFloat("nope", 1f);
        a.SetFloat("nope", 2f);
        // "i" is an int, so the bool call must be refused and leave it at 0.
        a.SetBool("i", true);
        a.Play("Nowhere");
        Assert.Equal(0, a.GetInteger("i"));
        // Must come after the check for 0, because c_hash changes "i" to 7.
        Assert.Equal(Animator.StringToHash("i"), c_hash(a));
        Assert.Single(f.Context.Log.Messages, m => m.Contains("\"nope\""));
        Assert.Single(f.Context.Log.Messages, m => m.Contains("\"i\" is a Int"));
        Assert.Single(f.Context.Log.Messages, m => m.Contains("\"Nowhere\""));

        // Writes by hash and reads back by name, returning the hash only if both reach the same
        // parameter and 0 if they do not.
        static int c_hash(Animator a) { a.SetInteger(Animator.StringToHash("i"), 7); return a.GetInteger("i") == 7 ? Animator.StringToHash("i") : 0; }
    }

    [Fact]
    public void MissingParameterAndMissingStateOfOneName_EachWarnOnce()
    {
        using var f = new EngineFixture();
        var (a, _) = Make(TwoStates((_, _) => { }));
        // The parameter and the state share the name "Run", so a record of past warnings kept by
        // name alone would swallow one of the two. Three rounds show that neither warning repeats.
        for (int frame = 0; frame < 3; frame++)
        {
            a.SetFloat("Run", 1f);
            a.Play("Run");
        }
        Assert.Single(f.Context.Log.Messages, m => m.Contains("parameter \"Run\" does not exist"));
        Assert.Single(f.Context.Log.Messages, m => m.Contains("no state \"Run\""));
    }
}
