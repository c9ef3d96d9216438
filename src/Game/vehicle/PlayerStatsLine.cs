using System.Globalization;
using System.Text;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// With the frame profile's log on (<c>--stats</c>), writes one line for the player's machine once every second of
/// game time: "Player: form robot|vehicle|helicopter, position (X, Y, Z), heading H°, height H m, speed S m/s,
/// armour N", in the invariant culture; heading in degrees 0 to 360 about the vertical, height above the ground
/// under the machine. Paused, no game time passes and no line is written.
/// </summary>
public sealed class PlayerStatsLine : Behaviour
{
    public MachineDeath? Machine;
    /// <summary>The machine's hit points (found on this object when unset: the fight puts them there).</summary>
    public Ironshift.Game.Combat.DamageManager2? Armour;
    public int GroundMask = Physics.DefaultRaycastLayers;

    public const string Prefix = "Player: ";

    private float _sinceLine;
    private readonly StringBuilder _line = new(128);

    protected override void Update()
    {
        if (!FrameProfile.Of(EngineContext.Require).LogEachSecond) return;
        _sinceLine += Time.DeltaTime;
        if (_sinceLine < 1f) return;
        _sinceLine -= 1f;
        var line = Describe();
        if (line != null) Log.Info(line);
    }

    /// <summary>The line for the machine as it is now (null when there is no machine to describe).</summary>
    public string? Describe()
    {
        var body = Machine.OrNull()?.Body();
        var keys = Machine.OrNull()?.Keys;
        if (body == null || keys == null) return null;
        Armour = Armour.OrNull() ?? GetComponent<Ironshift.Game.Combat.DamageManager2>();
        string form = keys.State switch
        {
            MachineState.Air => "helicopter",
            MachineState.Vehicle => "vehicle",
            MachineState.Morphing => keys.Transformation != null && !keys.Transformation.IsTransformingBack && keys.Transformation.GenericObj is { ActiveSelf: true } ? "vehicle" : "robot",
            _ => "robot",
        };
        var p = body.Position;
        var f = body.Forward;
        // Whole degrees 0 to 359: rounded before wrapping, so a hair west of north reads 0, not 360.
        float heading = MathF.Round(Rotations.Wrap360(MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg)) % 360f;
        var rb = body.GetComponent<Rigidbody>();
        float speed = rb != null ? rb.Velocity.Length() : 0f;
        var c = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append(Prefix).Append("form ").Append(form)
            .Append(", position (").Append(Tenths(p.X)).Append(", ").Append(Tenths(p.Y)).Append(", ").Append(Tenths(p.Z))
            .Append("), heading ").Append(heading.ToString("0", c)).Append('°')
            .Append(", height ").Append(Tenths(GroundBelow.Height(p, GroundMask))).Append(" m")
            .Append(", speed ").Append(Tenths(speed)).Append(" m/s")
            .Append(", armour ").Append((Armour != null ? Armour.HP : 0).ToString(c));
        return _line.ToString();
    }

    // One decimal, invariant; a value that rounds to zero reads 0.0, never -0.0.
    private static string Tenths(float v) => (MathF.Round(v, 1) + 0f).ToString("0.0", CultureInfo.InvariantCulture);
}
