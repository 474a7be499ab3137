using Zelvaro.Engine;

namespace Zelvaro.Game.Bout;

public sealed partial class SceneMain : Component
{
    // TODO(bout): hits and scoring.
    public void OnContact_PlayerHitbox(GameObject hit_obj) { }
    public void OnContact_PlayerAttackbox(GameObject hit_obj) { }
    public void OnContact_Wall(GameObject hit_obj) { }
    public void ShowMessage(int index) { }
}
