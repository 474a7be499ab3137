using System.Numerics;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Desktop;

/// <summary>The shake moves only the drawn picture: the game's camera, its rays and the taps stay where they were.</summary>
public sealed class RenderingFeelCameraTests
{
    [Fact]
    public void A_knock_out_shakes_the_picture_but_not_the_camera_nor_its_rays()
    {
        var feel = new BoutFeel();
        using var f = new HitsFixture(0, presentation: feel.Outlet);
        f.HoldLaunches();
        var w = f.Game.World;
        var cam = w.Render.MainCamera!;
        f.Bomb(0).Init(4, 3f, 1, 2);
        f.Game.Step();
        feel.Update(w);
        var pose = cam.Transform.WorldMatrix;
        var pixel = new Vector2(w.Screen.Width * 0.5f, w.Screen.Height * 0.4f);
        var ray = cam.ScreenPointToRay(w.Screen, pixel);

        f.Main.OnContact_PlayerHitbox(f.Main.Bomb[0]);
        var moved = 0f;
        for (var i = 0; i < 20; i++)
        {
            f.Game.Step();
            feel.Update(w);
            var drawn = feel.View(cam.ViewMatrix);
            moved = MathF.Max(moved, Vector3.Distance(Vector3.Transform(Vector3.Zero, drawn), Vector3.Transform(Vector3.Zero, cam.ViewMatrix)));
            Assert.Equal(pose, cam.Transform.WorldMatrix);
            var again = cam.ScreenPointToRay(w.Screen, pixel);
            Assert.Equal(ray.Origin, again.Origin);
            Assert.Equal(ray.Direction, again.Direction);
        }
        Assert.True(moved > BoutFeel.KnockOutShake * 0.3f, $"the picture moved {moved}");

        // Long after, the picture is still again and drawn with the game's own view.
        for (var i = 0; i < 60; i++)
        {
            f.Game.Step();
            feel.Update(w);
        }
        Assert.Equal(cam.ViewMatrix, feel.View(cam.ViewMatrix));
    }

    public static TheoryData<float, float, float, float, bool> KickCases => new()
    {
        // first amplitude, second amplitude, seconds between → which one runs: true = the second
        { 0.1f, 0.4f, 0.05f, 0.4f, true },   // a stronger shake takes over
        { 0.4f, 0.1f, 0.05f, 0.4f, false },  // a weaker one does not cut the strong one short
        { 0.4f, 0.1f, 0.45f, 0.1f, true },   // once the strong one has died down, the weak one runs
    };

    [Theory]
    [MemberData(nameof(KickCases))]
    public void A_shake_gives_way_only_to_a_stronger_one(float first, float second, float gap, float expectedPeak, bool secondRuns)
    {
        var s = new CameraShake();
        s.Kick(first, 0.4f);
        s.Advance(gap);
        var before = s.Strength;
        s.Kick(second, 0.4f);
        Assert.Equal(secondRuns ? expectedPeak : before, s.Strength, 4);
        s.Advance(0.41f);
        Assert.False(s.Active);
        Assert.Equal(Vector3.Zero, s.Offset);
    }
}
