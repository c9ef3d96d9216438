/*
 * Checks how the main camera is chosen and how points map between world and screen. The first test
 * changes tag, enabled state and active state one at a time and reads Camera.Main after each; the
 * second projects points and casts a ray back through the pixel.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_IsTheEnabledCameraOnTheActiveObjectTaggedMainCamera()
    {
        using var f = new EngineFixture();
        // Enabled and active but untagged, so it must not serve as a fallback.
        var other = new GameObject("Minimap").AddComponent<Camera>();
        Assert.Null(Camera.Main);

        var go = new GameObject("Cameraa") { Tag = Camera.MainCameraTag };
        var main = go.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        go.SetActive(false);
        Assert.Null(Camera.Main);
        go.SetActive(true);
        Assert.Same(main, Camera.Main);

        // retagging moves the title
        go.Tag = GameObject.Untagged;
        other.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);
        EngineObject.Destroy(other.GameObject);
        // The destruction is checked after a frame has run.
        f.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void WorldToScreen_AndScreenPointToRay_AgreeWithTheView()
    {
        using var f = new EngineFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        // Turned away from the world axes, so that mixing up world and camera directions shows in
        // the results.
        cam.Transform.Rotation = Rotations.Euler(0, 30, 0);

        var target = cam.Transform.Position + cam.Transform.Forward * 10f;
        var centre = cam.WorldToScreenPoint(target);
        // The centre of a 1280 × 720 view; Z is the distance in front of the camera.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // something above the view centre is higher on screen (smaller y); to the right is right
        var up = cam.WorldToScreenPoint(target + cam.Transform.Up);
        var right = cam.WorldToScreenPoint(target + cam.Transform.Right);
        Assert.True(up.Y < 360f);
        Assert.True(right.X > 640f);

        var point = new Vector3(3, 1, 5);
        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(point - ray.Origin);
        // Compares directions only, as the ray does not carry the point's depth.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f);
    }
}
