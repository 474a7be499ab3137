using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>Turns "these pointers are down now" into touches that begin, move and end, one frame at a time.</summary>
public sealed class TouchTracker
{
    private const int Max = 10;
    private readonly int[] ids = new int[Max];
    private readonly Vector2[] positions = new Vector2[Max];
    private readonly bool[] seen = new bool[Max];
    private int count;
    private readonly int[] nowIds = new int[Max];
    private readonly Vector2[] nowPos = new Vector2[Max];
    private int nowCount;

    /// <summary>Starts a frame's report of the pointers that are down.</summary>
    public void Begin() => nowCount = 0;

    public void Down(int id, Vector2 position)
    {
        if (nowCount == Max) return;
        nowIds[nowCount] = id;
        nowPos[nowCount] = position;
        nowCount++;
    }

    /// <summary>Writes this frame's touches: held ones move or stay, new ones begin, missing ones end where they were.</summary>
    public void End(Engine.Input input) => Finish(input, TouchPhase.Ended);

    /// <summary>
    /// Cancels every held touch: its button hears the pointer go up but no click (a dialog took the pointer,
    /// or the window lost the focus while a finger was down).
    /// </summary>
    public void CancelAll(Engine.Input input)
    {
        Begin();
        Finish(input, TouchPhase.Canceled);
    }

    private void Finish(Engine.Input input, TouchPhase gone)
    {
        input.ClearTouches();
        for (var i = 0; i < count; i++) seen[i] = false;
        for (var n = 0; n < nowCount; n++)
        {
            var k = IndexOf(nowIds[n]);
            if (k >= 0)
            {
                seen[k] = true;
                var phase = positions[k] == nowPos[n] ? TouchPhase.Stationary : TouchPhase.Moved;
                positions[k] = nowPos[n];
                input.AddTouch(new Touch(ids[k], phase, nowPos[n]));
            }
            else if (count < Max)
            {
                ids[count] = nowIds[n];
                positions[count] = nowPos[n];
                seen[count] = true;
                count++;
                input.AddTouch(new Touch(nowIds[n], TouchPhase.Began, nowPos[n]));
            }
        }
        for (var i = count - 1; i >= 0; i--)
        {
            if (seen[i]) continue;
            input.AddTouch(new Touch(ids[i], gone, positions[i]));
            count--;
            ids[i] = ids[count];
            positions[i] = positions[count];
            seen[i] = seen[count];
        }
    }

    public int HeldCount => count;

    private int IndexOf(int id)
    {
        for (var i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
