using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Zelvaro.Desktop.Rendering;

/// <summary>A material with one of the lit shaders (GLSL 330, else 100), its light set once.</summary>
public sealed unsafe class LitMaterial : IDisposable
{
    private readonly Shader shader;
    private readonly int locUnlit;
    private readonly Texture2D white;
    private Material material;

    public LitMaterial(string fragment330, string fragment100, Texture2D white)
    {
        this.white = white;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex330, fragment330);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            shader = Raylib.LoadShaderFromMemory(LitShader.Vertex100, fragment100);
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        SetVec3("lightDir", SpaceConversion.Point(SceneRenderer.LightDirection));
        SetVec3("lightColor", new Vector3(0.75f, 0.72f, 0.68f));
        SetVec3("ambient", new Vector3(0.42f, 0.44f, 0.5f));
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Material Material => material;

    private void SetVec3(string name, Vector3 v)
    {
        var loc = Raylib.GetShaderLocation(shader, name);
        Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>Colour, picture and whether the light is ignored, for the next draw.</summary>
    public void Set(DrawCalls calls, Color color, Texture2D texture, bool unlit)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        calls.Uniform(shader, locUnlit, unlit ? 1f : 0f);
    }

    public void Dispose()
    {
        // The material frees its maps and our shader; the cached textures are the cache's to free.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material);
    }
}
