using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>Stand-in for an enemy helicopter until the enemies land: circles slowly around its post, bobbing, rotor spinning.</summary>
public class StandInHover : Behaviour
{
    public float Radius = 12f;
    public float DegreesPerSecond = 20f;
    public float Phase;
    public Transform? Rotor;

    private Vector3 _post;

    protected override void Start() => _post = Transform.Position;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Phase += DegreesPerSecond * dt;
        float a = Phase * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(a) * Radius, MathF.Sin(a * 2.3f) * 1.2f, MathF.Cos(a) * Radius);
        Transform.Position = _post + offset;
        // Face along the circle, nose first.
        Transform.EulerAngles = new Vector3(6f, Phase + 90f, 0f);
        if (Rotor != null) Rotor.Rotate(new Vector3(0f, 900f * dt, 0f));
    }
}
