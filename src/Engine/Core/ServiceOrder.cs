namespace Ironshift.Engine.Core;

/// <summary>
/// The order in which the engine services run their frame hooks (<see cref="EngineService.Order"/>, ascending; services
/// of one order run in the order they were made). Within a frame (<see cref="EngineContext.Tick"/>):
/// <list type="bullet">
/// <item>Physics, each fixed step: the behaviours' FixedUpdate, then services' FixedStep: the physics world last, so it
/// steps what the behaviours and the other services moved.</item>
/// <item>Animate: animators pose their bones, then the render world steps its particles.</item>
/// <item>LateFrame, after the late callbacks (camera rigs): tweens, then audio (clips that became ready start, the
/// backend takes the frame), then the physics world picks up transforms moved since its step.</item>
/// <item>SceneUnloaded: every service in this same order.</item>
/// </list>
/// </summary>
public static class ServiceOrder
{
    /// <summary>Services with no frame work of their own (the game's services, the interface, the frame profile).</summary>
    public const int Default = 0;

    public const int Animators = 10;
    public const int RenderWorld = 20;
    public const int Tweens = 30;
    public const int Audio = 40;

    /// <summary>After the other services' hooks, so it sees their moves.</summary>
    public const int Physics = 100;
}
