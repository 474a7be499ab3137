using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// A player who watches the street and presses the action buttons through the desktop keys: a kick at the
/// bottle's height toward its side just before it reaches the kick's reach, a jump over a low bomb and a
/// crouch under a high one. It reads only what a player sees: where each enemy is, where it flies and how fast.
/// </summary>
public sealed class ScriptedPlayer
{
    public static readonly Key[] ActionKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6];

    /// <summary>How long before a bottle reaches the kick's reach the button goes down.</summary>
    public const float KickLead = 0.1f;
    /// <summary>How long before a bomb reaches the body the jump or crouch starts.</summary>
    public const float DodgeLead = 0.15f;

    private readonly TestGame game;
    // The flight of each bottle already answered with a press, so one flight gets one press.
    private readonly bool[] answered = new bool[SceneMain.PoolSize];
    private readonly bool[] bombAnswered = new bool[SceneMain.PoolSize];
    private readonly List<Key> held = new();

    public ScriptedPlayer(TestGame game)
    {
        this.game = game;
        for (var i = 0; i < 6; i++) game.World.Input.BindKeyToButton(ActionKeys[i], SceneMain.ActionButtonNames[i]);
    }

    public int Presses { get; private set; }

    /// <summary>Looks at the street and plays one frame.</summary>
    public void Step(SceneMain s)
    {
        var input = game.World.Input;
        foreach (var k in held) input.ReleaseKey(k);
        held.Clear();
        if (s.FlagStart) Decide(s);
        game.Step();
    }

    /// <summary>Plays frames until the condition holds; false when it did not within the limit.</summary>
    public bool PlayUntil(SceneMain s, Func<bool> condition, float maxSeconds)
    {
        var n = (int)(maxSeconds / TestGame.Frame);
        for (var i = 0; i < n; i++)
        {
            if (condition()) return true;
            Step(s);
        }
        return condition();
    }

    private void Decide(SceneMain s)
    {
        var reach = s.AttackboxX;
        var bestTime = float.MaxValue;
        var bestButton = -1;
        var bestIndex = -1;
        var bestIsBomb = false;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var b = s.BottleMoverAt(i);
            var flying = s.Bottle[i].ActiveSelf && !b.FlagReturn && !b.FlagWaiting;
            if (!flying)
            {
                answered[i] = false;
                continue;
            }
            if (answered[i]) continue;
            var x = b.GetPositionX();
            var toGo = -x * b.GetDirection();
            if (toGo <= 0) continue; // already past the fighter
            var t = (toGo - reach) / (b.GetSpeed() * b.MOVE_BASE_SPEED);
            if (t < bestTime)
            {
                bestTime = t;
                bestButton = b.GetCourse() * 2 + (x < 0 ? 0 : 1);
                bestIndex = i;
                bestIsBomb = false;
            }
        }
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var m = s.BombMoverAt(i);
            if (!s.Bomb[i].ActiveSelf)
            {
                bombAnswered[i] = false;
                continue;
            }
            if (bombAnswered[i]) continue;
            var x = m.GetPositionX();
            var toGo = -x * m.GetDirection();
            if (toGo <= 0) continue;
            var t = (toGo - 0.5f) / (m.GetSpeed() * m.MOVE_BASE_SPEED) - (DodgeLead - KickLead);
            if (t < bestTime)
            {
                bestTime = t;
                bestButton = m.GetCourse() == 0 ? 4 : 0; // crouch under a high bomb, jump over a low one
                bestIndex = i;
                bestIsBomb = true;
            }
        }
        if (bestIndex < 0 || bestTime > KickLead || s.Flag_TouchStart || s.Flag_TouchWait) return;
        Press(bestButton);
        if (bestIsBomb)
        {
            Press(bestButton + 1);
            bombAnswered[bestIndex] = true;
        }
        else
        {
            answered[bestIndex] = true;
        }
    }

    private void Press(int button)
    {
        game.World.Input.PressKey(ActionKeys[button]);
        held.Add(ActionKeys[button]);
        Presses++;
    }
}
