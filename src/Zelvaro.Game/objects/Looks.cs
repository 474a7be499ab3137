using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>The signboard; its look follows the mode.</summary>
public sealed class KANBAN : Component
{
    public Material[] MATERIAL = new Material[12];

    public void SetMaterial(int Pattern) => GameObject.GetRequired<MeshRenderer>().Material = MATERIAL[Pattern];
}

/// <summary>A roof; one look per mode.</summary>
public sealed class YANE : Component
{
    public Material[] MATERIAL = new Material[5];

    public void SetMaterial(int Pattern) => GameObject.GetRequired<MeshRenderer>().Material = MATERIAL[Pattern];
}
