/*
 * Turns the layers' states and times into bone placements. For each layer in rising order, Sample
 * adds weighted track values to the Acc arrays, and ApplyPose averages them and blends them over
 * the Out arrays. The result is then set on top of the rest placement that EnsureBound recorded,
 * so binding has to come first; a bone without a transform is skipped.
 */
using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Animation;

// The pose driver: blends the states of every layer into per-bone offsets and writes them onto the model's bones.
public sealed partial class Animator
{
    private void EnsureBound(Runtime rt)
    {
        if (rt.Bound) return;
        rt.Bound = true;
        var names = _controller!.Bones;
        rt.Missing.Clear();
        for (int i = 0; i < names.Length; i++)
        {
            var found = FindBone(Transform, names[i]);
            if (found == null)
            {
                rt.Bones[i] = null;
                // Bones used for the look-at are left out of the missing list.
                if (!_controller.IsLookAtBone(names[i])) rt.Missing.Add(names[i]);
                continue;
            }
            // Reading it again in mid-play would take the current pose for the rest placement, and
            // the offsets would be added twice.
            if (ReferenceEquals(found, rt.Bones[i])) continue;   // already bound: its rest placement stands
            rt.Bones[i] = found;
            rt.RestPos[i] = found.LocalPosition;
            rt.RestRot[i] = found.LocalRotation;
            rt.RestScale[i] = found.LocalScale;
        }
    }

    /// <summary>The first descendant of that name, nearest levels first.</summary>
    private static Transform? FindBone(Transform root, string name)
    {
        // Direct children are compared before going deeper, but each branch is then searched to
        // its bottom before the next one.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == name) return root.GetChild(i);
        for (int i = 0; i < root.ChildCount; i++)
        {
            var deeper = FindBone(root.GetChild(i), name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private void ApplyPose(Runtime rt, AnimatorController c)
    {
        int n = rt.Bones.Length;
        if (n == 0) return;
        Array.Fill(rt.OutPos, Vector3.Zero);
        Array.Fill(rt.OutRot, Quaternion.Identity);
        Array.Fill(rt.OutScale, Vector3.One);
        for (int li = 0; li < rt.Layers.Length; li++)
        {
            var l = rt.Layers[li];
            float layerWeight = li == 0 ? 1f : l.Weight;
            if (layerWeight <= 0f) continue;
            // The sums belong to one layer, so they start from zero each time.
            Array.Clear(rt.AccPos);
            Array.Clear(rt.AccRot);
            Array.Clear(rt.AccScale);
            Array.Clear(rt.AccWeight);
            var states = c.Layers[li].States;
            float fade = l.Next >= 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 0f;
            Sample(rt, states[l.State], l.Time, 1f - fade);
            if (l.Next >= 0) Sample(rt, states[l.Next], l.NextTime, fade);
            for (int b = 0; b < n; b++)
            {
                float w = rt.AccWeight[b];
                // A bone this layer doesn't animate keeps the result of the layers below.
                if (w <= 1e-6f) continue;
                // A bone only part of the layer animates (one side of a fade, say) blends with what lies below.
                float influence = MathF.Min(w, 1f) * layerWeight;
                // Dividing by the weight gives a true average. A bone animated only by a state
                // faded in to 0.25 gets that state's full value here, and the influence then moves
                // it a quarter of the way.
                var pos = rt.AccPos[b] / w;
                var scale = rt.AccScale[b] / w;
                var q = rt.AccRot[b];
                q = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
                rt.OutPos[b] = Vector3.Lerp(rt.OutPos[b], pos, influence);
                rt.OutScale[b] = Vector3.Lerp(rt.OutScale[b], scale, influence);
                rt.OutRot[b] = Quaternion.Slerp(rt.OutRot[b], q, influence);
            }
        }
        for (int b = 0; b < n; b++)
        {
            var bone = rt.Bones[b];
            if (bone == null || bone.IsRemoved) continue;
            bone.LocalPosition = rt.RestPos[b] + rt.OutPos[b];
            // The offset is applied before the rest rotation, so it acts in the bone's rest axes.
            bone.LocalRotation = Quaternion.Concatenate(rt.OutRot[b], rt.RestRot[b]);
            bone.LocalScale = rt.RestScale[b] * rt.OutScale[b];
        }
    }

    private static void Sample(Runtime rt, AnimatorState state, double time, float weight)
    {
        if (weight <= 0f) return;
        // A looping state keeps only the fraction, 2.25 becoming 0.25; others hold their last pose
        // after 1.
        float t = state.Loop ? (float)(time - Math.Floor(time)) : (float)Math.Clamp(time, 0.0, 1.0);
        var motions = state.Prepared;
        if (state.Blend != null) BlendWeightsOf(rt, state);
        for (int m = 0; m < motions.Length; m++)
        {
            float w = state.Blend != null ? rt.BlendWeights[m] * weight : weight;
            if (w <= 0f) continue;
            var tracks = motions[m].Tracks;
            var slots = motions[m].Slots;
            for (int i = 0; i < tracks.Length; i++)
            {
                tracks[i].Sample(t, out var p, out var r, out var s);
                int b = slots[i];
                rt.AccPos[b] += p * w;
                rt.AccScale[b] += s * w;
                // A quaternion and its negative are the same rotation; flipping to the nearer sign
                // stops the sum from cancelling out.
                if (Quaternion.Dot(rt.AccRot[b], r) < 0f) r = Quaternion.Negate(r);
                rt.AccRot[b] += r * w;
                rt.AccWeight[b] += w;
            }
        }
    }
}
