namespace Ironshift.Engine.Rendering;

/// <summary>What one frame cost the window to draw: draw calls the GL received (the interface's too, where the window can count them), triangles in them,
/// objects drawn (after culling; a merged chunk counts once per part it holds) and the real time it took.</summary>
public readonly record struct RenderStats(int DrawCalls, int Triangles, int Objects, double DrawMs);
