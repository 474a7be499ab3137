/*
 * Checks what the world offers for drawing: the particle bursts in w.Render.Particles and the
 * models in w.Render.Visible. The particle tests start an emitter with Play, advance game time
 * with Step or StepFrames and read its age, positions and colour. The visibility tests change a
 * camera or a model, then step one frame before reading the list, so the order of change, step and
 * check matters.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class RenderDataTests
{
    /// <summary>
    /// Puts the emitter on a root of its own, active and not yet playing; callers set the remaining
    /// properties before Play.
    /// </summary>
    private static ParticleEmitter Emitter(World w, float lifetime = 0.5f)
    {
        var e = w.CreateRoot("fx").AddComponent<ParticleEmitter>();
        e.Lifetime = lifetime;
        return e;
    }

    [Fact]
    public void ABurstPlaysForItsLifetimeInGameTimeAndStandsStillWhilePaused()
    {
        var w = NewWorld();
        var e = Emitter(w);
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        w.StepFrames(10, 0.02f);
        Assert.True(e.IsPlaying);
        Assert.Contains(e, w.Render.Particles);
        // Kept so that the paused stretch can be compared with it. It must differ from zero first,
        // or a burst that never moved would pass the comparison below.
        var spread = e.Positions[0];
        Assert.NotEqual(Vector3.Zero, spread);

        w.Time.TimeScale = 0;
        // These 100 frames would be 2 s at normal speed, four times the lifetime, so a burst that
        // aged in real time would be over.
        w.StepFrames(100, 0.02f);
        Assert.True(e.IsPlaying);
        Assert.Equal(spread, e.Positions[0]);

        w.Time.TimeScale = 1;
        w.StepFrames(14, 0.02f);          // 0.48 s in all
        Assert.True(e.IsPlaying);
        // The fifteenth frame since the pause brings the age to 0.2 + 0.3 = 0.5 s, the full
        // lifetime. The burst ends on reaching it and leaves the render list in that same step.
        w.StepFrames(1, 0.02f);
        Assert.False(e.IsPlaying);
        Assert.DoesNotContain(e, w.Render.Particles);
        Assert.Equal(0, e.LiveCount);

        e.Play();                          // a pooled effect plays again
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.Age);
    }

    [Fact]
    public void HidingAnEffectEndsItsBurstSoItsPoolSlotComesFreeAndAHiddenOneDoesNotStart()
    {
        var w = NewWorld();
        var e = Emitter(w);
        e.Play();
        e.GameObject.SetActive(false);
        Assert.False(e.IsPlaying);
        // Play on a hidden object is dropped, not remembered: showing the object and stepping a
        // frame below must not start the burst late.
        e.Play();
        Assert.False(e.IsPlaying);
        e.GameObject.SetActive(true);
        w.Step(Frame);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void EffectsNeverTakeDrawsFromTheGamesRandomSource()
    {
        var plain = new SeededRandom(5);
        // The reference draws come from a separate source with the same seed as the world. If an
        // emitter took even one draw from w.Random, the world's sequence would be shifted against
        // these three.
        var expected = new[] { plain.Range(0, 1000), plain.Range(0, 1000), plain.Range(0, 1000) };
        var w = NewWorld(seed: 5);
        var e = Emitter(w);
        // Ten more than the limit, to show that the live count is capped. The second Play comes
        // while the first burst is still running and must not push the count past the cap either.
        e.Count = ParticleEmitter.MaxParticles + 10;
        e.Play();
        w.Step(Frame);
        e.Play();
        Assert.Equal(ParticleEmitter.MaxParticles, e.LiveCount);
        Assert.Equal(expected, new[] { w.Random.Range(0, 1000), w.Random.Range(0, 1000), w.Random.Range(0, 1000) });
    }

    [Fact]
    public void ParticlesFallAndFadeTowardTheirEndColour()
    {
        var w = NewWorld();
        var e = Emitter(w, lifetime: 1f);
        // With no launch speed gravity is the only motion, so X stays exactly zero and Y must
        // drop.
        e.Speed = 0;
        e.Gravity = -10;
        e.StartColor = new Rgba(200, 100, 0, 255);
        e.EndColor = new Rgba(0, 100, 200, 0);
        e.Play();
        w.StepFrames(50, 0.01f);
        Assert.Equal(0.5f, e.Progress, 3);
        // After 50 × 0.01 s of a 1 s life the colour is halfway: 200 and 0 give 100, and alpha 255
        // to 0 gives 127.5, expected here as 128.
        Assert.Equal(new Rgba(100, 100, 100, 128), e.CurrentColor);
        Assert.True(e.Positions[0].Y < -0.1f);
        Assert.Equal(0, e.Positions[0].X);
    }

    [Theory]
    [InlineData(60f, 9f, true)]
    [InlineData(20f, 9f, false)]      // a narrow view leaves the side object out
    [InlineData(20f, 2f, true)]
    public void WhatTheCameraSeesFollowsItsFieldOfView(float fov, float x, bool seen)
    {
        var w = NewWorld();
        AddCamera(w, fov);
        var r = AddModel(w, "side", new Vector3(x, 0, 0));
        // At 15 units a field of view of 20° is about 4.7 units wide to either side, against 15.4
        // at 60°. So x = 9 is seen only by the wide view, and x = 2 by the narrow one too.
        w.Step(Frame);
        Assert.Equal(seen, w.Render.Visible.Contains(r));
    }

    [Fact]
    public void WhatTheCameraSeesFollowsItsPoseAndTheRendererSwitch()
    {
        var w = NewWorld();
        var cam = AddCamera(w);
        var r = AddModel(w, "model", new Vector3(0, 0, 30));
        w.Step(Frame);
        Assert.Contains(r, w.Render.Visible);

        // The model is 45 units ahead of the camera, so after half a turn it lies straight behind.
        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0); // turned round
        w.Step(Frame);
        Assert.DoesNotContain(r, w.Render.Visible);

        cam.Transform.LocalEulerAngles = Vector3.Zero;
        r.Enabled = false;
        w.Step(Frame);
        Assert.DoesNotContain(r, w.Render.Visible);
        r.Enabled = true;
        w.Step(Frame);
        Assert.Contains(r, w.Render.Visible);
        Assert.Same(cam, w.Render.MainCamera);
    }

    [Fact]
    public void ALargeModelJustOffTheEdgeStillShowsByItsScaledBounds()
    {
        var w = NewWorld();
        AddCamera(w);
        var r = AddModel(w, "street", new Vector3(20, 0, 0)); // centre outside the view at z = 0
        w.Step(Frame);
        Assert.DoesNotContain(r, w.Render.Visible);
        // The centre stays at x = 20, beyond the view's half width of about 15.4. Only the
        // stretched bounds can reach back into the view, so a test of the centre alone would fail
        // here.
        r.Transform.LocalScale = new Vector3(20, 1, 1);
        w.Step(Frame);
        Assert.Contains(r, w.Render.Visible);
    }
}
