using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>Triangle mesh built in code. Vertex colours multiply the material colour.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices, Vector2[]? uvs = null)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Uvs = uvs;
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsCenter = (min + max) / 2;
            BoundsRadius = Vector3.Distance(min, max) / 2;
        }
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    public Vector2[]? Uvs { get; }
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }
}

/// <summary>A picture made in code: RGBA pixels.</summary>
public sealed class TextureData
{
    private TextureData(string name, int w, int h, byte[] rgba)
    {
        Name = name;
        Width = w;
        Height = h;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA rows from the top.</summary>
    public byte[] Pixels { get; }

    public static TextureData FromPixels(string name, int width, int height, byte[] rgba) =>
        new(name, width, height, rgba);
}

public sealed class Material
{
    public Material(string name, Rgba color, TextureData? texture = null, bool unlit = false)
    {
        Name = name;
        Color = color;
        Texture = texture;
        Unlit = unlit;
    }

    public string Name { get; }
    public Rgba Color { get; set; }
    public TextureData? Texture { get; set; }
    /// <summary>Drawn without lighting (signs, glowing flames).</summary>
    public bool Unlit { get; set; }
}

/// <summary>Draws a mesh with a material at the object's world pose while enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
}

/// <summary>A perspective camera; the viewport is in screen fractions (y from the top).</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public ViewRect Viewport = new(0, 0, 1, 1);
    public Rgba Background = new(40, 40, 60);

    /// <summary>World to camera space (camera looks along its local +z, left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Cameras are never scaled, so the inverse of the pose is a pure view matrix.
            Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
            return inv;
        }
    }

    public float AspectFor(Screen s) => Viewport.Width * s.Width / (Viewport.Height * s.Height);

    /// <summary>Ray from the camera through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Screen screen, Vector2 pixel)
    {
        var vx = (pixel.X - Viewport.X * screen.Width) / (Viewport.Width * screen.Width);
        var vy = (pixel.Y - Viewport.Y * screen.Height) / (Viewport.Height * screen.Height);
        var ndcX = vx * 2 - 1;
        var ndcY = 1 - vy * 2;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirCam = new Vector3(ndcX * tan * AspectFor(screen), ndcY * tan, 1f);
        var m = Transform.WorldMatrix;
        var origin = Vector3.Transform(Vector3.Zero, m);
        var dir = Vector3.TransformNormal(dirCam, m);
        return new Ray(origin, dir);
    }

    /// <summary>Whether a world-space sphere lies at least partly inside the view frustum.</summary>
    public bool SphereVisible(Screen screen, Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, ViewMatrix);
        if (p.Z + radius < Near || p.Z - radius > Far) return false;
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var tanX = tanY * AspectFor(screen);
        // Distance to each side plane of the frustum.
        var ny = 1 / MathF.Sqrt(1 + tanY * tanY);
        var nx = 1 / MathF.Sqrt(1 + tanX * tanX);
        if ((p.Y - p.Z * tanY) * ny > radius) return false;
        if ((-p.Y - p.Z * tanY) * ny > radius) return false;
        if ((p.X - p.Z * tanX) * nx > radius) return false;
        if ((-p.X - p.Z * tanX) * nx > radius) return false;
        return true;
    }
}

/// <summary>A small burst of particles: Play starts it, IsPlaying while any particle lives; hiding the object ends it.</summary>
public sealed class ParticleEmitter : Component
{
    public const int MaxParticles = 24;

    public int Count = 16;
    public float Lifetime = 0.6f;
    public float Speed = 4f;
    public float Gravity = -6f;
    public float Size = 0.25f;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = new(255, 255, 255, 0);

    public readonly Vector3[] Positions = new Vector3[MaxParticles];
    public readonly Vector3[] Velocities = new Vector3[MaxParticles];
    public float Age { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Bursts started so far: lets the renderer tell a new burst and add its own look to it.</summary>
    public int Plays { get; private set; }

    public int LiveCount => IsPlaying ? Math.Min(Count, MaxParticles) : 0;
    public float Progress => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
    public Rgba CurrentColor => Rgba.Lerp(StartColor, EndColor, Progress);

    /// <summary>Starts a burst; on a hidden object it does nothing. Its spread draws from the effects' own
    /// random source, so effects never shift the game's draws.</summary>
    public void Play()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var rnd = World.EffectsRandom;
        var n = Math.Min(Count, MaxParticles);
        for (var i = 0; i < n; i++)
        {
            Positions[i] = Vector3.Zero;
            var d = new Vector3(rnd.Value() * 2 - 1, rnd.Value() * 2 - 1, rnd.Value() * 2 - 1);
            if (d.LengthSquared() < 1e-4f) d = Vector3.UnitY;
            Velocities[i] = Vector3.Normalize(d) * Speed * (0.5f + rnd.Value() * 0.5f);
        }
        Age = 0;
        IsPlaying = true;
        Plays++;
    }

    public void Stop() => IsPlaying = false;

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        Age += dt;
        if (Age >= Lifetime)
        {
            IsPlaying = false;
            return;
        }
        var n = Math.Min(Count, MaxParticles);
        for (var i = 0; i < n; i++)
        {
            Velocities[i].Y += Gravity * dt;
            Positions[i] += Velocities[i] * dt;
        }
    }
}

/// <summary>
/// Per frame: the renderers the main camera sees (notified before drawing) and the particles. The main camera
/// is the first live camera on an object tagged "MainCamera", else the first live camera.
/// </summary>
public sealed class RenderCollector
{
    private readonly World world;
    private readonly List<MeshRenderer> visible = new(256);
    private readonly List<ParticleEmitter> particles = new(32);

    internal RenderCollector(World world) => this.world = world;

    public Camera? MainCamera { get; private set; }
    public IReadOnlyList<MeshRenderer> Visible => visible;
    public IReadOnlyList<ParticleEmitter> Particles => particles;

    internal void Collect()
    {
        visible.Clear();
        particles.Clear();
        var all = world.AllComponents;
        MainCamera = FindMainCamera(all);
        var dt = world.Time.DeltaTime;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Removed) continue;
            if (c is ParticleEmitter pe)
            {
                if (!pe.GameObject.ActiveInHierarchy) continue;
                pe.Advance(dt);
                if (pe.IsPlaying) particles.Add(pe);
                continue;
            }
            if (c is not MeshRenderer mr || mr.Mesh == null || !mr.IsActiveAndEnabled || MainCamera == null) continue;
            var m = mr.Transform.WorldMatrix;
            var center = Vector3.Transform(mr.Mesh.BoundsCenter, m);
            var s = mr.Transform.LossyScale;
            var radius = mr.Mesh.BoundsRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            if (!MainCamera.SphereVisible(world.Screen, center, radius)) continue;
            visible.Add(mr);
            var comps = mr.GameObject.Components;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k].IsActiveAndEnabled) comps[k].OnWillRender();
        }
    }

    private static Camera? FindMainCamera(List<Component> all)
    {
        Camera? first = null;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Camera { IsActiveAndEnabled: true } cam) continue;
            if (cam.GameObject.Tag == "MainCamera") return cam;
            first ??= cam;
        }
        return first;
    }
}
