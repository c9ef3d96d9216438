namespace Ironshift.Engine.Rendering;

/// <summary>What one frame cost the window to draw: draw calls sent to the graphics card, triangles in them,
/// objects drawn (after culling; a merged chunk counts once per part it holds) and the real time it took.</summary>
public readonly record struct RenderStats(int DrawCalls, int Triangles, int Objects, double DrawMs);
