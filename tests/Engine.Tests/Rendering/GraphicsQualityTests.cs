using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class GraphicsQualityTests
{
    [Theory]
    // a set scale holds at any size; out of range is brought to 50..100
    [InlineData(75, 1920, 1080, 0.75f)]
    [InlineData(20, 1280, 720, 0.5f)]
    [InlineData(140, 1280, 720, 1f)]
    // "Auto": the window's own size up to 1920x1080's pixels, then the largest 5 % step within them, never under half
    [InlineData(GraphicsQuality.AutoScale, 1280, 720, 1f)]
    [InlineData(GraphicsQuality.AutoScale, 1920, 1080, 1f)]
    [InlineData(GraphicsQuality.AutoScale, 1920, 1200, 0.9f)]
    [InlineData(GraphicsQuality.AutoScale, 2560, 1440, 0.75f)]
    [InlineData(GraphicsQuality.AutoScale, 3840, 2160, 0.5f)]
    [InlineData(GraphicsQuality.AutoScale, 7680, 4320, 0.5f)]
    [InlineData(GraphicsQuality.AutoScale, 0, 0, 1f)]
    public void TheScaleForAWindow(int percent, int width, int height, float expected) =>
        Assert.Equal(expected, GraphicsQuality.ScaleFor(percent, width, height), 3);

    [Fact]
    public void EveryPresetIsKnownBackFromItsValues_AndAnyOtherMixIsCustom()
    {
        foreach (var preset in new[] { QualityPreset.Low, QualityPreset.Balanced, QualityPreset.High })
        {
            Assert.True(GraphicsQuality.ValuesOf(preset, out int scale, out int lights));
            Assert.Equal(preset, GraphicsQuality.PresetOf(scale, lights));
        }
        Assert.False(GraphicsQuality.ValuesOf(QualityPreset.Custom, out _, out _));
        Assert.Equal(QualityPreset.Custom, GraphicsQuality.PresetOf(75, GraphicsQuality.MaxPointLights));
    }
}
