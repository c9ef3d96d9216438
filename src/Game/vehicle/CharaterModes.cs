using Ironshift.Engine.Core;
namespace Ironshift.Game.Vehicle;

/// <summary>How the robot reads its stick: camera-relative steering (adventure) or body facing the camera, stick
/// walking and strafing (combat, the mode of play).</summary>
[FixedName]
public enum CharaterModes { Adventure = 0, Combat = 1 }
