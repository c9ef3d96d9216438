/*
 * Runs one frame of an animator's play. Advance steps the layers in order, which moves their play
 * heads, fires events and starts transitions; root motion, the pose, the look callbacks and the
 * look-at follow. The order matters, because the callbacks see the new pose and the look-at turns
 * bones the pose has just written. All steps share one Runtime, sized from the controller. Game
 * code called on the way may jump to another state, swap the controller or remove the animator, so
 * play is checked again after such calls.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Most passes of one looping state whose events fire in a single frame.</summary>
    private const int MaxPassesPerFrame = 64;

    private sealed class LayerRuntime
    {
        public int State;
        /// <summary>
        /// Looping states count on past 1: 2.25 is a quarter of the way through the third pass.
        /// </summary>
        public double Time;          // normalised
        public bool Fresh;           // events at the entry time still to fire
        /// <summary>
        /// -1 means no fade is running; NextTime and the fade fields count only while this is 0 or
        /// more.
        /// </summary>
        public int Next = -1;
        public double NextTime;
        public bool NextFresh;
        public float FadeElapsed, FadeDuration;
        public float Weight = 1f;
        public int Version;          // rises whenever the layer's state is changed from outside the step
    }

    /// <summary>
    /// Holds the playing state and the buffers for one controller. Setup makes a new one for each
    /// controller, so comparing references is enough to notice a swap.
    /// </summary>
    private sealed class Runtime
    {
        public Runtime(AnimatorController c)
        {
            int p = c.Parameters.Count, b = c.Bones.Length;
            Floats = new float[p];
            Ints = new int[p];
            DampVelocity = new float[p];
            Consume = new bool[p];
            Types = new AnimatorParameterType[p];
            for (int i = 0; i < p; i++) Types[i] = c.Parameters[i].Type;
            Layers = new LayerRuntime[c.Layers.Count];
            for (int i = 0; i < Layers.Length; i++) Layers[i] = new LayerRuntime();
            Bones = new Transform?[b];
            RestPos = new Vector3[b]; RestRot = new Quaternion[b]; RestScale = new Vector3[b];
            AccPos = new Vector3[b]; AccRot = new Quaternion[b]; AccScale = new Vector3[b]; AccWeight = new float[b];
            OutPos = new Vector3[b]; OutRot = new Quaternion[b]; OutScale = new Vector3[b];
            // Sized for the state with the most motions, so one buffer serves them all; starting
            // at 1 keeps it from being empty.
            int most = 1;
            foreach (var l in c.Layers) foreach (var s in l.States) most = Math.Max(most, s.Prepared.Length);
            BlendWeights = new float[most];
            // A slot of -1, for a bone not named or not known to the controller, turns that part
            // of the look-at off.
            BodySlot = c.LookAtBodyBone != null && c.BoneByName.TryGetValue(c.LookAtBodyBone, out int body) ? body : -1;
            HeadSlot = c.LookAtHeadBone != null && c.BoneByName.TryGetValue(c.LookAtHeadBone, out int head) ? head : -1;
        }

        public readonly float[] Floats;
        /// <summary>
        /// Bools and triggers are kept here too, as 0 or 1.
        /// </summary>
        public readonly int[] Ints;
        public readonly float[] DampVelocity;
        public readonly bool[] Consume;
        public readonly AnimatorParameterType[] Types;
        public readonly LayerRuntime[] Layers;
        public readonly Transform?[] Bones;
        /// <summary>
        /// Rest is the placement found at binding, Acc the weighted sums of the layer being
        /// sampled, and Out the offsets from rest blended over the layers so far.
        /// </summary>
        public readonly Vector3[] RestPos, RestScale, AccPos, AccScale, OutPos, OutScale;
        public readonly Quaternion[] RestRot, AccRot, OutRot;
        public readonly float[] AccWeight;
        public readonly float[] BlendWeights;
        public readonly int BodySlot, HeadSlot;
        public List<string> Missing = new();
        public bool Bound;
        public Vector3 LookAt;
        public float LookWeight, LookBodyWeight, LookHeadWeight = 1f;
    }

    /// <summary>One frame of play: states and transitions, events, root motion, pose, look callbacks and look-at.</summary>
    internal void Advance(float frameDeltaTime)
    {
        var rt = _rt;
        // Written as a negated test so that NaN is refused along with zero and negative times;
        // RootMotion later divides by this value.
        if (rt == null || !(frameDeltaTime > 0f)) return;
        var c = _controller!;
        float dt = frameDeltaTime * _speed;
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            StepLayer(rt, c.Layers[i], rt.Layers[i], dt);
            if (!StillPlaying(rt)) return;
        }
        // Consumed after every layer has looked, so one trigger may move several layers in the same frame.
        for (int i = 0; i < rt.Consume.Length; i++)
            if (rt.Consume[i]) { rt.Consume[i] = false; rt.Ints[i] = 0; }

        EnsureBound(rt);
        RootMotion(rt, c, dt, frameDeltaTime);
        if (!StillPlaying(rt)) return;
        ApplyPose(rt, c);
        LookCallbacks(rt, c);
        if (!StillPlaying(rt)) return;
        ApplyLookAt(rt);
    }

    /// <summary>
    /// Setting another controller replaces _rt, so a step still holding the old Runtime sees the
    /// mismatch and stops.
    /// </summary>
    private bool StillPlaying(Runtime rt) => ReferenceEquals(rt, _rt) && !IsRemoved && IsActiveAndEnabled;

    private void StepLayer(Runtime rt, AnimatorLayer layer, LayerRuntime l, float dt)
    {
        // Taken before any handler runs: Play, CrossFade and ResetStates raise the layer's
        // version, which tells this step that its local copies are stale.
        int version = l.Version;
        var state = layer.States[l.State];
        double prev = l.Time;
        // With dt 0.5, speed 1 and length 2 the time rises by 0.25, a quarter of a pass.
        l.Time += dt * MathF.Max(0f, state.Speed) / state.Length;
        bool fresh = l.Fresh;
        // Cleared before the events fire, because a handler that calls Play sets it again for the
        // new state, and clearing it afterwards would lose that.
        l.Fresh = false;
        if (!FireEvents(rt, state, prev, l.Time, fresh, l, version)) return;

        if (l.Next >= 0)
        {
            var next = layer.States[l.Next];
            double nextPrev = l.NextTime;
            l.NextTime += dt * MathF.Max(0f, next.Speed) / next.Length;
            bool nextFresh = l.NextFresh;
            l.NextFresh = false;
            if (!FireEvents(rt, next, nextPrev, l.NextTime, nextFresh, l, version)) return;
            l.FadeElapsed += dt;
            // The small allowance lets a sum of frame times that rounds just short of the duration
            // still end the fade.
            if (l.FadeElapsed + 1e-5f < l.FadeDuration) return;   // a fade runs to its end before the next transition
            l.State = l.Next;
            l.Time = l.NextTime;
            l.Next = -1;
            state = next;
            // Exit times below are then tested against the stretch the incoming state covered in
            // this frame, not the one of the state just left.
            prev = nextPrev;
        }

        // Transitions from any state come before the state's own, and the first that holds is
        // taken, so array order is priority.
        var any = layer.FromAny;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.ToIndex == l.State && !t.CanTransitionToSelf) continue;
            if (Holds(rt, t, state, prev, l.Time)) { Begin(rt, l, t); return; }
        }
        var own = layer.ByState[l.State];
        for (int i = 0; i < own.Length; i++)
            if (Holds(rt, own[i], state, prev, l.Time)) { Begin(rt, l, own[i]); return; }
    }

    /// <summary>
    /// True when the exit time, if there is one, and every condition are met. With neither, the
    /// transition holds at once.
    /// </summary>
    private static bool Holds(Runtime rt, AnimatorTransition t, AnimatorState from, double prev, double now)
    {
        if (t.HasExitTime)
        {
            double e = t.ExitTime;
            // A state that doesn't loop holds from its exit time on, so conditions may come true
            // later. A looping one holds only in the frame that crosses it: with exit time 0.9,
            // going from 1.7 to 1.95 raises the floor from 0 to 1. From 1.0 up, the exit time is
            // compared with the total time and is crossed once, not in each loop.
            if (!from.Loop) { if (now < e) return false; }
            else if (e < 1.0) { if (Math.Floor(now - e) <= Math.Floor(prev - e)) return false; }   // once in every loop
            else if (!(prev < e && now >= e)) return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = c.ParameterIndex;
            switch (c.Mode)
            {
                case AnimatorConditionMode.If: if (rt.Ints[p] == 0) return false; break;
                case AnimatorConditionMode.IfNot: if (rt.Ints[p] != 0) return false; break;
                default:
                {
                    float v = rt.Types[p] == AnimatorParameterType.Float ? rt.Floats[p] : rt.Ints[p];
                    bool ok = c.Mode switch
                    {
                        AnimatorConditionMode.Greater => v > c.Threshold,
                        AnimatorConditionMode.Less => v < c.Threshold,
                        AnimatorConditionMode.Equals => v == c.Threshold,
                        _ => v != c.Threshold,
                    };
                    if (!ok) return false;
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Only marks the triggers the transition tested; Advance clears them.
    /// </summary>
    private static void Begin(Runtime rt, LayerRuntime l, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            if (rt.Types[p] == AnimatorParameterType.Trigger) rt.Consume[p] = true;
        }
        // A transition without duration switches here and never becomes a fade, which keeps a zero
        // FadeDuration out of the divisions in RootMotion and ApplyPose.
        if (t.Duration <= 0f)
        {
            l.State = t.ToIndex;
            l.Time = t.Offset;
            // The new state isn't stepped until the next frame; this lets an event lying exactly
            // at the offset fire then.
            l.Fresh = true;
            l.Next = -1;
        }
        else
        {
            l.Next = t.ToIndex;
            l.NextTime = t.Offset;
            l.NextFresh = true;
            l.FadeElapsed = 0f;
            l.FadeDuration = t.Duration;
        }
    }

    // ---- events ----

    /// <summary>Fires the events the play head passed, once per pass and in time order; false when a handler
    /// changed this layer's state or stopped the animator, so the step must not go on.</summary>
    private bool FireEvents(Runtime rt, AnimatorState state, double prev, double now, bool fresh, LayerRuntime l, int version)
    {
        var events = state.Events;
        if (events.Count == 0 || now < prev) return true;
        // k counts passes. From 0.9 to 2.1, an event at 0.5 is due at 0.5, 1.5 and 2.5: the first
        // is already past, the second fires and the third is still ahead. A state that doesn't
        // loop has pass 0 only.
        long first = state.Loop ? (long)Math.Floor(prev) : 0, last = state.Loop ? (long)Math.Floor(now) : 0;
        // After a very long step the oldest passes are dropped. Moving prev to the start of the
        // first one kept, with fresh set, lets events at its time 0 fire.
        if (last - first > MaxPassesPerFrame) { first = last - MaxPassesPerFrame; fresh = true; prev = first; }
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time + k;
                // Leaving the loop here relies on the events being sorted by rising time.
                if (at > now) break;
                // The start of the stretch is left out and its end included, so an event exactly
                // on a frame boundary fires once; a fresh entry includes the start as well.
                if (fresh ? at < prev : at <= prev) continue;
                Fire(events[i]);
                if (l.Version != version || !StillPlaying(rt)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Offers the event to the other behaviours on the object, without testing here whether they
    /// are enabled. One that throws counts as a receiver, so its error isn't followed by a warning
    /// that there is none.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        var comps = GameObject._components;
        bool handled = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || ReferenceEquals(b, this) || b.IsRemoved) continue;
            try { handled |= OperationInvoker.TrySend(b, e.Operation, e.Argument); }
            catch (Exception ex) { EngineContext.Require.ReportCallbackException(ex, b, e.Operation); handled = true; }
        }
        if (!handled && FirstWarning(WarningTopic.Event, e.Operation)) Warn($"animation event \"{e.Operation}\" on \"{Name}\" has no receiver");
    }

    // ---- root motion ----

    private void RootMotion(Runtime rt, AnimatorController c, float dt, float frameDeltaTime)
    {
        // Root motion comes from layer 0 alone; its two fading states get weights that add up to
        // 1.
        var layer = c.Layers[0];
        var l = rt.Layers[0];
        float fade = l.Next >= 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 0f;
        var velocity = Vector3.Zero;
        float yaw = 0f;
        AddRoot(rt, layer.States[l.State], 1f - fade, ref velocity, ref yaw);
        if (l.Next >= 0) AddRoot(rt, layer.States[l.Next], fade, ref velocity, ref yaw);
        var tr = Transform;
        // The states give velocity in the object's own axes; the rotation carries it into the
        // world. These results are stored before the callbacks below, which can read them.
        DeltaPosition = Vector3.Transform(velocity * dt, tr.Rotation);
        DeltaRotation = yaw == 0f ? Quaternion.Identity : Rotations.AngleAxis(yaw * dt, Vector3.UnitY);
        // Divided by the unscaled frame time, so playback speed shows: 1.5 at speed 2 gives 3.
        Velocity = DeltaPosition / frameDeltaTime;

        var comps = GameObject._components;
        bool taken = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b._callbacks & Callbacks.OnAnimatorMove) == 0 || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a behaviour that throws has still taken the movement over.
            taken = true;
            try { b.OnAnimatorMove(); }
            catch (Exception ex) { EngineContext.Require.ReportCallbackException(ex, b, nameof(OnAnimatorMove)); }
            if (!StillPlaying(rt)) return;
        }
        if (taken || !ApplyRootMotion) return;
        if (DeltaPosition != Vector3.Zero) tr.Position += DeltaPosition;
        // Concatenate applies its first argument first, so the turn is about the object's own up
        // axis. Normalizing stops rounding errors from building up over frames.
        if (yaw != 0f) tr.Rotation = Quaternion.Normalize(Quaternion.Concatenate(DeltaRotation, tr.Rotation));
    }

    private void AddRoot(Runtime rt, AnimatorState state, float weight, ref Vector3 velocity, ref float yaw)
    {
        if (weight <= 0f) return;
        // The state's speed scales its root motion as it scales its time, so the distance covered
        // per pass stays the same.
        float speed = MathF.Max(0f, state.Speed);
        var motions = state.Prepared;
        if (state.Blend == null)
        {
            velocity += motions[0].Motion.Velocity * (weight * speed);
            yaw += motions[0].Motion.YawSpeed * weight * speed;
            return;
        }
        BlendWeightsOf(rt, state);
        for (int i = 0; i < motions.Length; i++)
        {
            float w = rt.BlendWeights[i] * weight * speed;
            if (w <= 0f) continue;
            velocity += motions[i].Motion.Velocity * w;
            yaw += motions[i].Motion.YawSpeed * w;
        }
    }

    /// <summary>
    /// Overwrites the one shared buffer, so it has to be called again for each state right before
    /// its weights are read.
    /// </summary>
    private static void BlendWeightsOf(Runtime rt, AnimatorState state)
    {
        var blend = state.Blend!;
        // A negative IndexY marks a blend over one parameter; its second coordinate is then 0.
        var p = new Vector2(rt.Floats[blend.IndexX], blend.IndexY >= 0 ? rt.Floats[blend.IndexY] : 0f);
        blend.Weights(p, rt.BlendWeights);
    }

    // ---- look callbacks and look-at ----

    private void LookCallbacks(Runtime rt, AnimatorController c)
    {
        // A behaviour is called once for each layer with an IK pass, and what it sets for the
        // look-at takes effect in the same frame.
        var comps = GameObject._components;
        for (int li = 0; li < c.Layers.Count; li++)
        {
            if (!c.Layers[li].IKPass) continue;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || (b._callbacks & Callbacks.OnAnimatorIK) == 0 || !b.IsActiveAndEnabled) continue;
                try { b.OnAnimatorIK(li); }
                catch (Exception ex) { EngineContext.Require.ReportCallbackException(ex, b, nameof(OnAnimatorIK)); }
                if (!StillPlaying(rt)) return;
            }
        }
    }

    private void ApplyLookAt(Runtime rt)
    {
        if (rt.LookWeight <= 0f) return;
        float maxAngle = Math.Clamp(LookAtMaxAngle, 0f, 180f);
        var body = rt.BodySlot >= 0 ? rt.Bones[rt.BodySlot] : null;
        float bodyAmount = rt.LookWeight * rt.LookBodyWeight;
        if (body != null && bodyAmount > 0f)
        {
            // The body turns about the world's up axis only, so the robot stays upright.
            var f = body.Forward;
            var to = rt.LookAt - body.Position;
            // Headings are measured from +Z towards +X. The difference is wrapped to take the
            // short way round, then limited, then weighted: 100 degrees with a limit of 75 and an
            // amount of 0.5 turns 37.5.
            float have = MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg;
            float want = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
            // A point straight above or below the body gives no heading to turn to.
            if (to.X * to.X + to.Z * to.Z > 1e-8f)
            {
                float turn = Math.Clamp(Rotations.Wrap180(want - have), -maxAngle, maxAngle) * bodyAmount;
                body.Rotation = Quaternion.Concatenate(body.Rotation, Rotations.AngleAxis(turn, Vector3.UnitY));
            }
        }
        // Read after the body has turned, so a head that hangs below the body only has the
        // remaining angle to cover.
        var head = rt.HeadSlot >= 0 ? rt.Bones[rt.HeadSlot] : null;
        float headAmount = rt.LookWeight * rt.LookHeadWeight;
        if (head == null || headAmount <= 0f) return;
        var forward = head.Forward;
        var dir = rt.LookAt - head.Position;
        if (dir.LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        forward = Vector3.Normalize(forward);
        // Rounding can push the dot product just past 1, for which Acos would return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, dir), -1f, 1f)) * Rotations.Rad2Deg;
        var axis = Vector3.Cross(forward, dir);
        // When the point lies straight ahead or straight behind, the cross product vanishes and
        // gives no axis, so the head keeps its pose.
        if (angle < 1e-3f || axis.LengthSquared() < 1e-10f) return;
        float step = MathF.Min(angle, maxAngle) * headAmount;
        head.Rotation = Quaternion.Concatenate(head.Rotation, Rotations.AngleAxis(step, axis));
    }
}
