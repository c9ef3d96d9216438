using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the scene: perspective with a vertical field of view. Enabled cameras on active objects draw
/// in ascending <see cref="Depth"/>. Screen points are pixels from the top-left corner of the window, y down.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    internal int _registryIndex = -1;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView { get => field; set => field = Math.Clamp(value, 1f, 179f); } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw from lowest to highest depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Metres that moving objects are kept out of the picture within, round the line from the camera
    /// <see cref="KeepClearReach"/> metres along its view (0: nothing is left out; see <see cref="ViewClearance"/>).</summary>
    public float KeepClearRadius { get; set; }

    /// <summary>How far along the view the kept-clear room runs: short of what the camera follows.</summary>
    public float KeepClearReach { get; set; }

    /// <summary>What the camera watches (the player's machine): never left out of its picture.</summary>
    public Transform? Subject { get; set; }

    /// <summary>The enabled camera on the active object tagged "MainCamera" in the current context, or null.</summary>
    public static Camera? Main => EngineContext.Current?.TryGetService<RenderWorld>()?.MainCamera;

    /// <summary>Every enabled camera on an active object.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        (IReadOnlyList<Camera>?)EngineContext.Current?.TryGetService<RenderWorld>()?.Cameras ?? Array.Empty<Camera>();

    private ScreenState? ScreenOf => Context?.Screen;
    private int PixelWidth => Math.Max(1, ScreenOf?.Width ?? 1280);
    private int PixelHeight => Math.Max(1, ScreenOf?.Height ?? 720);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>A world point on screen: x, y in pixels from the top-left, z the distance in front of the camera
    /// (negative when behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        var rotation = t.Rotation;
        var inv = Quaternion.Inverse(rotation);
        var local = Vector3.Transform(d, inv);
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = local.X / (safeZ * tanHalf * Aspect);
        float ndcY = local.Y / (safeZ * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / PixelHeight * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Transform(local, t.Rotation);
        var normalized = Vector3.Normalize(dir);
        return new Ray(t.Position + normalized * (NearClip / Vector3.Dot(Vector3.Normalize(local), Vector3.UnitZ)), normalized);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at a screen point and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = Transform;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / PixelHeight * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect * screen.Z, ndcY * tanHalf * screen.Z, screen.Z);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(this)?.Remove(this);

    protected internal override void OnCopied(Component original) => _registryIndex = -1;
}
