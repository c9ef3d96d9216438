using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>One machine's transformed form, as the scene lays it out: its controls, its camera behaviour (on an
/// object that also carries the smooth-follow camera aimed at it), the vehicle itself and the point the free-look
/// rig follows while the machine transforms back.</summary>
[FixedName]
public sealed class Transformed
{
    public GameObject? Controls;
    public Behaviour? Cam;
    public GameObject? TransformedObj;
    public Transform? Pivot;
}
