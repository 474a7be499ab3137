using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>One digit of the three-digit bottle counter.</summary>
public sealed class counter_02 : Component
{
    public Material[] MATERIAL = new Material[10];
    public int digit = 1;

    public void SetCounter(int bottleNum)
    {
        // Three cells hold 0 to 999; a count beyond that shows the nearest they can instead of failing.
        bottleNum = Math.Clamp(bottleNum, 0, 999);
        var d = digit switch
        {
            1 => bottleNum % 100 % 10,
            10 => bottleNum % 100 / 10,
            100 => bottleNum / 100,
            _ => 0,
        };
        GameObject.GetRequired<MeshRenderer>().Material = MATERIAL[d];
    }

    /// <summary>The digit currently shown (for checks), -1 if none.</summary>
    public int ShownDigit => Array.IndexOf(MATERIAL, GameObject.GetRequired<MeshRenderer>().Material);
}
