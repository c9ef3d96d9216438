namespace Ironshift.Game.Sandbox;

/// <summary>What one robot of the test room's line-up keeps showing.</summary>
public enum RobotAct { Walk, Strafe, Kick, Jump, Crouch, Die, CarPick, CarThrow, Morph }
