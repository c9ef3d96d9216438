/*
 * Moves the first child, taken as the camera, along a horizontal circle around Target: Start
 * places it at StartAngle, and LateUpdate advances the angle by frame time and places it again.
 */
using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Sandbox;

/// <summary>Circles a camera child around a point, looking at it.</summary>
public sealed class SandboxOrbit : Behaviour
{
    public Vector3 Target;
    public float Radius = 15f;
    public float Height = 6f;
    public float DegreesPerSecond = 8f;
    public float StartAngle;
    private float _angle;

    protected override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (Transform.ChildCount == 0) return;
        float a = _angle * MathF.PI / 180f;
        var cam = Transform.GetChild(0);
        // Angle 0 puts the camera at -Z from Target, and 90 degrees at +X.
        cam.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        cam.LookAt(Target);
    }
}
