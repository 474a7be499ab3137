using Zelvaro.Engine;

namespace Zelvaro.Game.Bout;

// Stand-ins used by the endings until the hit handling and the moves land; delete each with its owner's member.
public sealed partial class SceneMain
{
    public void ShowPlayerAction(int action, int LR) { }
}
