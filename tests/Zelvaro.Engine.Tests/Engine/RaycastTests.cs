/*
 * Checks that screen pixels become the right rays and that those rays find the right box. A test
 * typically builds a world with the EngineKit helpers, places a camera and named boxes, gets a ray
 * from ScreenPointToRay and passes it to a Raycast on w.Triggers. One Raycast overload returns a
 * bool and fills in a hit; the other takes a maximum distance and returns the collider, or null on
 * a miss. No test here steps the world, so moving, hiding or destroying an object must affect the
 * very next cast.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class RaycastTests
{
    // Where a point 15 units in front of the default camera (fov 60, 1920×1080) shows on screen.
    private static Vector2 PixelOf(float x, float y)
    {
        // Half the view's height at 15 units is 15 × tan 30° ≈ 8.66, and half its width is 16/9 of
        // that, ≈ 15.4. So x = 3 lands at 960 + 3 / 15.4 × 960 ≈ 1147, and y = 3 at about 353,
        // because screen y grows downward.
        var tan = MathF.Tan(MathF.PI / 6);
        return new Vector2(960 + x / (15 * tan * 16f / 9f) * 960, 540 - y / (15 * tan) * 540);
    }

    [Theory]
    [InlineData(3f, 0f, "right")]
    [InlineData(-3f, 0f, "left")]
    [InlineData(0f, 3f, "up")]
    [InlineData(0f, -3f, "down")]
    [InlineData(0f, 0f, "centre")]
    public void ARayThroughAScreenPointHitsWhatShowsThereLeftHandedYUp(float x, float y, string expected)
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        AddBox(w, "right", new Vector3(3, 0, 0));
        AddBox(w, "left", new Vector3(-3, 0, 0));
        AddBox(w, "up", new Vector3(0, 3, 0));
        AddBox(w, "down", new Vector3(0, -3, 0));
        AddBox(w, "centre", Vector3.Zero);
        var ray = cam.ScreenPointToRay(w.Screen, PixelOf(x, y));
        Assert.True(w.Triggers.Raycast(ray, out var hit));
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 3);
        // The ray meets the near face, half a unit before the box's centre, not the centre itself.
        // There a ray aimed at x = 3 has only reached about x = 2.9.
        Assert.Equal(-0.5f, hit.Point.Z, 3);
    }

    public enum Blocker { None, Hidden, BoxOff, ParentHidden, Destroyed }

    [Theory]
    [InlineData(Blocker.None, "near")]
    [InlineData(Blocker.Hidden, "far")]
    [InlineData(Blocker.BoxOff, "far")]
    [InlineData(Blocker.ParentHidden, "far")]
    [InlineData(Blocker.Destroyed, "far")]
    public void TheNearestLiveBoxIsHit(Blocker how, string expected)
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        // Added before "near", so a cast that returned the first box it came across, not the
        // closest, would fail the None case.
        AddBox(w, "far", new Vector3(0, 0, 5));
        var holder = w.CreateRoot("holder");
        var near = AddBox(w, "near", Vector3.Zero, parent: holder);
        switch (how)
        {
            case Blocker.Hidden: near.GameObject.SetActive(false); break;
            case Blocker.BoxOff: near.Enabled = false; break;
            case Blocker.ParentHidden: holder.SetActive(false); break;
            case Blocker.Destroyed: near.GameObject.Destroy(); break;
        }
        // There is no Step between the switch and the cast: even a destroyed box must be out of
        // reach as soon as Destroy returns.
        var ray = cam.ScreenPointToRay(w.Screen, new Vector2(960, 540));
        Assert.Equal(expected, w.Triggers.Raycast(ray, 1000, out _)?.GameObject.Name);
    }

    [Fact]
    public void NothingBeyondTheMaximumDistanceOrOffTheRayIsHit()
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        AddBox(w, "box", Vector3.Zero);
        var centre = cam.ScreenPointToRay(w.Screen, new Vector2(960, 540));
        // The camera stands 15 units from the box's centre and its near face is 14.5 away, so 14
        // falls short and 15 reaches it. The limit is measured to the surface.
        Assert.Null(w.Triggers.Raycast(centre, 14f, out _));
        Assert.NotNull(w.Triggers.Raycast(centre, 15f, out _));
        Assert.False(w.Triggers.Raycast(cam.ScreenPointToRay(w.Screen, new Vector2(10, 10)), out _));
    }

    [Fact]
    public void AScaledBoxIsHitOverItsWorldSize()
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        var parent = w.CreateRoot("board");
        // The size comes from the parent's scale alone. Stretched eight times, the box covers the
        // ray's crossing near x = 2.9; back at scale one it no longer does, so the same ray must
        // miss.
        parent.Transform.LocalScale = new Vector3(8, 1, 1);
        AddBox(w, "AGAIN", Vector3.Zero, parent: parent);
        var ray = cam.ScreenPointToRay(w.Screen, PixelOf(3, 0));
        Assert.Equal("AGAIN", w.Triggers.Raycast(ray, 1000, out _)?.GameObject.Name);
        parent.Transform.LocalScale = Vector3.One;
        Assert.Null(w.Triggers.Raycast(ray, 1000, out _));
    }

    [Fact]
    public void ATurnedCameraCastsAlongItsOwnForward()
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // now looks along +x; its right is -z
        AddBox(w, "ahead", new Vector3(10, 0, -15));
        AddBox(w, "right", new Vector3(10, 0, -18));
        Assert.Equal("ahead", w.Triggers.Raycast(cam.ScreenPointToRay(w.Screen, new Vector2(960, 540)), 1000, out _)?.GameObject.Name);
        var tan = MathF.Tan(MathF.PI / 6);
        // The same projection as PixelOf, but for a depth of 10: the box is 10 units ahead along
        // +x and 3 to the camera's right (z from -15 to -18). That gives 960 + 3 / 10.26 × 960 ≈
        // 1241.
        var toTheRight = new Vector2(960 + 3 / (10 * tan * 16f / 9f) * 960, 540);
        Assert.Equal("right", w.Triggers.Raycast(cam.ScreenPointToRay(w.Screen, toTheRight), 1000, out _)?.GameObject.Name);
    }

    [Theory]
    [InlineData(2000, 1000)]  // wider than 16:9: bars left and right
    [InlineData(1000, 1000)]  // narrower: bars above and below
    [InlineData(1280, 720)]
    public void TheViewportRectangleFramesTheRays(int width, int height)
    {
        var w = NewWorld();
        w.Screen.Resize(width, height);
        var cam = AddCamera(w);
        cam.Viewport = Screen.ViewportFor(width, height);
        var v = cam.Viewport;
        // The viewport is held in fractions of the screen, so it is multiplied by the pixel size
        // before the shape is compared. At 2000×1000 the view is about 1778 pixels wide; at
        // 1000×1000 it is 562.5 high.
        Assert.Equal(16f / 9f, v.Width * width / (v.Height * height), 3);

        // The view's right edge lies at the frustum's edge, its top edge at the top.
        var tan = MathF.Tan(MathF.PI / 6);
        // Dividing X by Z gives the slope whatever the length of the direction. At the right edge
        // it must be tan 30° × 16/9 ≈ 1.026, even when that edge is not the screen's.
        var right = cam.ScreenPointToRay(w.Screen, new Vector2((v.X + v.Width) * width, height / 2f)).Direction;
        Assert.Equal(tan * 16f / 9f, right.X / right.Z, 3);
        var top = cam.ScreenPointToRay(w.Screen, new Vector2(width / 2f, v.Y * height)).Direction;
        Assert.Equal(tan, top.Y / top.Z, 3);
        var centre = cam.ScreenPointToRay(w.Screen, new Vector2(width / 2f, height / 2f)).Direction;
        Assert.Equal(Vector3.UnitZ, centre);
    }

    [Fact]
    public void ARayFromInsideABoxHitsItAtOnce()
    {
        var w = NewWorld();
        AddBox(w, "box", Vector3.Zero, new Vector3(4, 4, 4));
        Assert.True(w.Triggers.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        // The start point counts as the hit; the distance to the face where the ray leaves the box
        // would be above zero.
        Assert.Equal(0f, hit.Distance);
    }
}
