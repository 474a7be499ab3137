using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Tests.Engine;

namespace Zelvaro.Tests.Objects;

/// <summary>Small headless worlds holding one scenery component at a time.</summary>
internal static class SceneryKit
{
    public const float Frame = EngineKit.Frame;

    public static World NewWorld() => EngineKit.NewWorld();

    /// <summary>An object with a renderer (so components that switch it find one) and the component.</summary>
    public static T WithRenderer<T>(World w, string name, T component) where T : Component
    {
        var go = w.CreateRoot(name);
        go.AddComponent<MeshRenderer>();
        return go.AddComponent(component);
    }

    public static Mesh[] Meshes(int n, string prefix)
    {
        var m = new Mesh[n];
        for (var i = 0; i < n; i++) m[i] = new Mesh(prefix + i, [Vector3.Zero], [Vector3.UnitY], [Rgba.White], []);
        return m;
    }

    public static Material[] Materials(int n, string prefix)
    {
        var m = new Material[n];
        for (var i = 0; i < n; i++) m[i] = new Material(prefix + i, Rgba.White);
        return m;
    }

    /// <summary>Runs frames for about that many unscaled seconds.</summary>
    public static void Run(World w, float seconds) => w.StepFor(seconds, Frame);
}
