/*
 * Sets both Action_Reserve slots to -1; cancelling does nothing and the damage routine ends
 * immediately.
 */
using Zelvaro.Engine;
namespace Zelvaro.Game.Bout;
public sealed partial class SceneMain
{
    public void CancelPlayerAction() { }
    public void ClearPlayerAction() { Action_Reserve[0] = Action_Reserve[1] = -1; }
    private IEnumerator<Wait> RunPlayerAction_Damage(int HIT_LR) { yield break; }
}
