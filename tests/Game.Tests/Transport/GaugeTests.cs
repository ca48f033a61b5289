/*
 * Pins the arithmetic of two small visuals, the battery gauge and the scrolling belt texture, with
 * a bare engine host for the gauge and a direct static call for the texture.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Transport;

public class GaugeTests
{
    /// <summary>
    /// The full height is 87. At 0.5 both boxes are 43.5 high. The heights clamp outside 0 to 1,
    /// but the mask's y does not: it is -103 + 87 x value, so 1.4 gives 18.8 and -0.2 gives -120.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 87f, -103f)]
    [InlineData(0.5f, 43.5f, 43.5f, -59.5f)]
    [InlineData(1f, 87f, 0f, -16f)]
    [InlineData(1.4f, 87f, 0f, 18.8f)]
    [InlineData(-0.2f, 0f, 87f, -120.4f)]
    public void The_gauge_boxes_follow_the_value_within_the_full_height(float value, float unmaskHeight, float maskHeight, float maskY)
    {
        using var h = new EngineHost(new EngineOptions { LogToConsole = false });
        var root = h.ActiveScene.CreateRoot("Gauge");
        var gauge = root.AddComponent<BatteryProgress>();
        gauge.unmask = root.AddChild("Unmask");
        gauge.mask = root.AddChild("Mask");
        gauge.value = value;
        // The boxes are assigned first, then one frame lets the gauge lay them out.
        h.RunFrames(1);
        Assert.Equal(0.87f, gauge.percentUnit, 4);
        Assert.Equal(unmaskHeight, gauge.unmask.sizeDelta.Y, 3);
        Assert.Equal(maskHeight, gauge.mask.sizeDelta.Y, 3);
        Assert.Equal(maskY, gauge.mask.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// The offset is the remainder of -(t x 1.5 x speedScale) divided by 1. For t = 1 and scale 1.5
    /// that is -2.25, leaving -0.25; a remainder that followed the divisor's sign would give 0.75
    /// and leave the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.2f, 1f, -0.3f)]
    [InlineData(1f, 1f, -0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(0.5f, 2f, -0.5f)]
    [InlineData(1f, 1.5f, -0.25f)]
    public void The_belt_texture_offset_keeps_the_sign_of_the_dividend(float t, float speedScale, float expected)
    {
        var offset = UVScroll.Offset(t, 1.5f, 1f, speedScale);
        Assert.Equal(expected, offset, 4);
        Assert.InRange(offset, -1f, 0f);
    }
}
