using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Objects;

/// <summary>The camera keeps a 16:9 picture on any screen, with bars on the long sides.</summary>
public class CameraViewportTests
{
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(2000, 1000, 0.0556f, 0f, 0.8889f, 1f)]   // 2:1, bars left and right
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]         // 20:9 phone
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]       // 4:3, bars above and below
    [InlineData(1080, 1920, 0f, 0.3418f, 1f, 0.3164f)]   // held upright
    public void The_viewport_is_the_centred_16_to_9_part_of_the_screen(int width, int height, float x, float y, float w, float h)
    {
        var world = SceneryKit.NewWorld();
        world.Screen.Resize(width, height);
        var go = world.CreateRoot("Main Camera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<MainCamera>();

        var v = cam.Viewport;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(w, v.Width, 3);
        Assert.Equal(h, v.Height, 3);
        Assert.Equal(16f / 9f, v.Width * width / (v.Height * height), 3);
    }
}
