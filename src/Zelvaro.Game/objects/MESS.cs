/*
 * Shows one mesh at a time on a renderer that starts disabled; both overloads stop the running
 * routine first, so the timer of an earlier message cannot hide a newer one.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>The 3D message board of the bout: held or timed messages by index.</summary>
public sealed class MESS : Component
{
    public Mesh[] mefMessage = new Mesh[BoardMessage.Count];
    public int index;
    public float time;

    private MeshRenderer Renderer => GameObject.GetRequired<MeshRenderer>();

    public override void Awake() => Renderer.Enabled = false;

    public void ShowMessage(int index, bool enabled)
    {
        StopRoutine("coShowMessage");
        Renderer.Mesh = mefMessage[index];
        Renderer.Enabled = enabled;
    }

    public void ShowMessage(int index, float time)
    {
        // The routine reads both fields, so they are set before it starts.
        this.index = index;
        this.time = time;
        StopRoutine("coShowMessage");
        StartRoutine("coShowMessage", coShowMessage());
    }

    private IEnumerator<Wait> coShowMessage()
    {
        Renderer.Mesh = mefMessage[index];
        Renderer.Enabled = true;
        // With zero or less the message stays up until another call.
        if (time > 0)
        {
            yield return Wait.For(time);
            Renderer.Enabled = false;
        }
    }
}
