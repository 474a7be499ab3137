using Zelvaro.Engine;

namespace Zelvaro.Game.Bout;

/// <summary>The two endings of a bout: knock-out and clear.</summary>
public sealed partial class SceneMain
{
    // TODO(endings): saving the best scores, messages, the choices.
    private IEnumerator<Wait> coEndingDead()
    {
        yield break;
    }

    private IEnumerator<Wait> coEndingClear()
    {
        yield break;
    }
}
