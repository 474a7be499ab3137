using System.Globalization;
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using BoardMover = Zelvaro.Game.Objects.MESS;
using BottleMover = Zelvaro.Game.Objects.Bottle;
using ParticleFx = Zelvaro.Game.Objects.Particle;

namespace Zelvaro.Game.Bout;

/// <summary>
/// What the contacts of the bout mean: kicks score, break or send back bottles and count them down,
/// body hits and kicked bombs knock the fighter out, and either end stops the bout.
/// Also the running score (held only enciphered), the bottle counter and the bonus messages.
/// </summary>
public sealed partial class SceneMain : Component
{
    public const string TagBottle = "BOTTLE";
    public const string TagBomb = "BOMB";

    /// <summary>Score kinds: an ordinary kick, an evaded bomb, a bonus kick.</summary>
    public const int ScoreKick = 0, ScoreEvasion = 1, ScoreBonus = 2;

    private const string ScorePrefix = "score";

    private readonly fire?[] bombFires = new fire?[PoolSize];

    /// <summary>A bottle or bomb reached one of the fighter's body boxes.</summary>
    public void OnContact_PlayerHitbox(GameObject hit_obj)
    {
        if (!FlagStart) return;
        var bomb = hit_obj.Tag == TagBomb;
        if (!bomb && hit_obj.Tag != TagBottle) return;
        KnockOut(hit_obj, bomb ? "Bomb" : "Damage", bomb);
    }

    /// <summary>A bottle or bomb touched one of the fighter's attack boxes: a kick.</summary>
    public void OnContact_PlayerAttackbox(GameObject hit_obj)
    {
        if (hit_obj.Tag == TagBottle)
        {
            KickBottle(hit_obj);
        }
        else if (hit_obj.Tag == TagBomb)
        {
            // A bout that has already ended (in this very frame) cannot be ended a second time.
            if (!FlagStart) return;
            KnockOut(hit_obj, "Bomb", true);
        }
    }

    /// <summary>Whatever reaches a side wall goes back to its pool without score or penalty.</summary>
    public void OnContact_Wall(GameObject hit_obj) => hit_obj.SetActive(false);

    private void KnockOut(GameObject enemy, string cue, bool bomb)
    {
        enemy.SetActive(false);
        CancelPlayerAction();
        ClearPlayerAction();
        Action_Reserve[0] = ActionDamage;
        var position = enemy.Transform.LocalPosition;
        StartRoutine("RunPlayerAction_Damage", RunPlayerAction_Damage(position.X < 0 ? -1 : 1));
        if (bomb) PlayEffect(ParticleBomb, position, BoutSignal.Bomb);
        PlayCue(cue);
        GameStop(false);
    }

    private void KickBottle(GameObject obj)
    {
        var bottle = obj.GetRequired<BottleMover>();
        var position = obj.Transform.LocalPosition;
        if (bottle.GetColor() > 0)
        {
            bottle.Return();
            PlayEffect(ParticleSmall, position, BoutSignal.Return);
            PlayCue("Enemy_hit2");
            ScoreBottleKick(bottle);
            return;
        }
        obj.SetActive(false);
        PlayEffect(Particle, position, BoutSignal.Break);
        PlayCue("Enemy_hit");
        // Scored before a clear starts its ending, whose saving step runs at once and must count this kick.
        ScoreBottleKick(bottle);
        if (mode > 3) return;
        var before = bottleNum;
        bottleNum = Math.Max(0, bottleNum - 1);
        ShowBottleNum();
        // Only the kick that takes the count to 0 clears, and only a running bout:
        // a second bottle broken in the same frame must not start a second ending.
        if (bottleNum == 0 && before > 0 && FlagStart)
        {
            CancelPlayerAction();
            ClearPlayerAction();
            GameStop(true);
            StartRoutine("coEndingClear", coEndingClear());
        }
    }

    private void ScoreBottleKick(BottleMover bottle)
    {
        if (State_Jump == 1)
        {
            StartRoutine("coShowMessage", coShowMessage(BoardMessage.JumpKick));
            AddAndShowScore(ScoreBonus);
        }
        else if (State_Double == 1 && bottle.GetPattern() == 5)
        {
            if (DoubleCounter == 0)
            {
                // The first bottle of the pair earns nothing until its partner is struck too.
                DoubleCounter = 1;
                return;
            }
            DoubleCounter = 0;
            StartRoutine("coShowMessage", coShowMessage(BoardMessage.Double));
            AddAndShowScore(ScoreBonus);
        }
        else if (bottle.GetLoop())
        {
            StartRoutine("coShowMessage", coShowMessage(BoardMessage.LoopKick));
            AddAndShowScore(ScoreBonus);
        }
        else
        {
            AddAndShowScore(ScoreKick);
        }
    }

    /// <summary>Stops the bout: false for a knock-out, true for a clear. The street freezes where it is.</summary>
    public void GameStop(bool flag)
    {
        ResumeFromPause(); // a stop in the frame of a pause press
        FlagLife = flag;
        FlagStart = false;
        FlagPopupEnable = true;
        ManagerSound.bgm?.Stop();
        for (var i = 0; i < PoolSize; i++)
        {
            BottleMoverAt(i).Enabled = false;
            BombMoverAt(i).Enabled = false;
            if (BombFireAt(i) is { } f) f.Enabled = false;
        }
        btnPause.Interactable = false;
        btn2D.GameObject.SetActive(false);
        btn3D.GameObject.SetActive(false);
        ShowStoppedLook();
        if (!flag) Tell(BoutSignal.KnockOut);
    }

    private fire? BombFireAt(int i) => bombFires[i] ??= Bomb[i].Find("fire")?.GetComponent<fire>();

    /// <summary>An evaded bomb: its message and the evasion score.</summary>
    public void ShowMessage(int index)
    {
        StartRoutine("coShowMessage", coShowMessage(index));
        AddAndShowScore(ScoreEvasion);
    }

    /// <summary>Shows a message of the board after its delay, timed (1 s) or held, then plays its cue.</summary>
    internal IEnumerator<Wait> coShowMessage(int index)
    {
        float delay;
        var held = false;
        string? cue;
        switch (index)
        {
            case BoardMessage.JumpKick or BoardMessage.Double or BoardMessage.LoopKick:
                delay = 0.3f;
                cue = "Bonus";
                break;
            case BoardMessage.Evasion:
                delay = 0.3f;
                cue = "Evasion";
                break;
            case BoardMessage.KnockOut:
                delay = 0f;
                held = true;
                cue = "Knockout";
                break;
            case BoardMessage.NewRecord or BoardMessage.Clear:
                delay = 1f;
                held = true;
                cue = "Hiscore";
                break;
            case BoardMessage.Start:
                delay = 0.3f;
                cue = null;
                break;
            default:
                yield break; // the pause message is shown by the pause button itself
        }
        if (delay > 0) yield return Wait.For(delay);
        MESS.GetRequired<BoardMover>().ShowMessage(index, held ? 0f : 1f);
        if (index == BoardMessage.Clear) Tell(BoutSignal.Clear);
        if (cue != null) PlayCue(cue);
    }

    public int GetScore() => Utility.B1Number(score, ScorePrefix);

    public void SetScore(int value) => score = Utility.A1(ScorePrefix, value);

    public void AddScore(int kind) => SetScore(GetScore() + ManagerGame.Score[mode, kind]);

    public void ShowScore() => ShowScore(GetScore());

    private void ShowScore(int value) => txtScore.Value = string.Create(CultureInfo.InvariantCulture, $"SCORE {value}");

    /// <summary>AddScore then ShowScore, deciphering the score once instead of twice.</summary>
    private void AddAndShowScore(int kind)
    {
        var value = GetScore() + ManagerGame.Score[mode, kind];
        SetScore(value);
        ShowScore(value);
    }

    public void SetBottleNum(int value) => bottleNum = value;

    public void SubBottleNum(int value) => bottleNum = Math.Max(0, bottleNum - value);

    public void ShowBottleNum()
    {
        COUNTER_02_1.GetRequired<counter_02>().SetCounter(bottleNum);
        COUNTER_02_10.GetRequired<counter_02>().SetCounter(bottleNum);
        COUNTER_02_100.GetRequired<counter_02>().SetCounter(bottleNum);
    }

    /// <summary>
    /// The first effect of the pool that is not playing, told to the looks where it starts; none when all are
    /// busy, and then the looks add nothing either.
    /// </summary>
    private static void PlayEffect(GameObject[] pool, Vector3 position, BoutSignal burst)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var fx = pool[i].GetComponent<ParticleFx>();
            if (fx == null || fx.IsPlaying) continue;
            if (burst == BoutSignal.Bomb) fx.InitForBomb(position);
            else fx.Init(position);
            Outlet.Announce(new BoutEvent(burst, fx.Transform.WorldPosition, fx.Emitter.StartColor));
            return;
        }
    }

    private static void PlayCue(string cue) => ManagerSound.se?.Play(cue);
}
