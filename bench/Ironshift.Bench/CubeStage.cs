using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using ECamera = Ironshift.Engine.Rendering.Camera;
using EColor = Ironshift.Engine.Rendering.Color;
using EMaterial = Ironshift.Engine.Rendering.Material;

namespace Ironshift.Bench;

/// <summary>The lit stage both cube benches draw on, in the current engine context: the palette, fog, a sky, one
/// sun and a camera looking down at the cubes. The bare raylib loops use the same palette and camera.</summary>
internal static class CubeStage
{
    public static readonly EColor[] Colours =
    [
        EColor.FromHex("#B7332C"), EColor.FromHex("#2F5FA8"), EColor.FromHex("#E8A623"), EColor.FromHex("#56633E"),
        EColor.FromHex("#8E99A6"), EColor.FromHex("#9A6A3C"), EColor.FromHex("#E9E6DF"), EColor.FromHex("#3C4148"),
    ];

    public static readonly Vector3 LookAt = new(0, 8, 0);

    /// <summary>Builds the stage with the camera at <paramref name="cameraAt"/> and returns one material a colour.</summary>
    public static EMaterial[] Build(Vector3 cameraAt)
    {
        var materials = new EMaterial[Colours.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new EMaterial("Paint " + i, Colours[i]);
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.01f;
        RenderSettings.Skybox = EMaterial.CreateSky("Sky", EColor.FromHex("#3D6FB8"), EColor.FromHex("#C9DCEB"), EColor.FromHex("#6B6A5E"));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.3f), Vector3.UnitY);
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera") { Tag = ECamera.MainCameraTag };
        cam.AddComponent<ECamera>().FieldOfView = 55f;
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(LookAt);
        return materials;
    }
}
