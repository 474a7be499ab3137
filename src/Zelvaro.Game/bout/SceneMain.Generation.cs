using Zelvaro.Engine;
using Zelvaro.Game.Core;
using BombMover = Zelvaro.Game.Objects.Bomb;
using BottleMover = Zelvaro.Game.Objects.Bottle;

namespace Zelvaro.Game.Bout;

/// <summary>
/// Enemy generation: the Pattern draw, the arrival forecast at the attack reach, the booking tables
/// that keep two demands on the player at least the level's checkmate time apart, and the relaunch
/// of bottles hanging after a return flight.
/// </summary>
public sealed partial class SceneMain
{
    public const int PoolSize = 10;

    // Movers of the pools, looked up once (the pool objects never change within a scene).
    private readonly BottleMover?[] bottleMovers = new BottleMover?[PoolSize];
    private readonly BombMover?[] bombMovers = new BombMover?[PoolSize];

    // The forecasts write here and return these arrays (valid until the next forecast), so a frame allocates nothing.
    private readonly float[] forecastHitbox = new float[3];
    private readonly float[] forecastAttackbox = new float[3];

    internal BottleMover BottleMoverAt(int i) =>
        bottleMovers[i] ??= Bottle[i].GetRequired<BottleMover>();

    internal BombMover BombMoverAt(int i) =>
        bombMovers[i] ??= Bomb[i].GetRequired<BombMover>();

    /// <summary>Start distance shared by bottles and bombs: the X of the mover in bottle slot 0.</summary>
    internal float StartX => BottleMoverAt(0).GetPositionStartX();

    /// <summary>Distance from the fighter's centre at which a bottle's box first touches an attack box.</summary>
    internal float AttackboxX =>
        MathF.Abs(PlayerAttackbox[0].Transform.LocalPosition.X) + ManagerGame.Param[12] * 0.5f + ManagerGame.Param[13] * 0.5f;

    /// <summary>Counts every booked time down by the frame time, stopping at 0.</summary>
    public void ProgressArrivalTime(float deltaTime)
    {
        CountDown(ArrivalTime_Bottle_Attackbox, deltaTime);
        CountDown(ArrivalTime_Bomb_Attackbox, deltaTime);
    }

    private static void CountDown(float[,] table, float dt)
    {
        for (var j = 0; j < PoolSize; j++)
            for (var k = 0; k < 3; k++)
            {
                var v = table[j, k] - dt;
                table[j, k] = v < 0 ? 0 : v;
            }
    }

    /// <summary>Bottles hanging after their return flight are tried, lowest slot first, until one is sent in.</summary>
    public void WaitingBottleStep()
    {
        for (var i = 0; i < PoolSize; i++)
        {
            if (!Bottle[i].ActiveSelf || !BottleMoverAt(i).GetWaiting()) continue;
            ClearArrivalTime(0, i, -1);
            if (ReSetBottleSpeed(i)) return;
        }
    }

    /// <summary>Whether any active bottle hangs after its return flight.</summary>
    public bool AnyBottleWaiting()
    {
        for (var i = 0; i < PoolSize; i++)
            if (Bottle[i].ActiveSelf && BottleMoverAt(i).GetWaiting()) return true;
        return false;
    }

    public void ClearArrivalTime(int Pattern, int Index, int Index2) => WriteRows(Pattern, Index, Index2, 0, 0, 0);

    /// <summary>Sends a hanging bottle in again at the fastest speed, up to the level's bomb minimum, that keeps its distance.</summary>
    public bool ReSetBottleSpeed(int index)
    {
        var mover = BottleMoverAt(index);
        var x = MathF.Abs(mover.GetPositionX());
        var reach = AttackboxX;
        for (var k = BOMB_SPEED_MIN; k >= 0; k--)
        {
            var a = ForecastArrivalTime_Attackbox(0, SPEED[k], x, reach);
            if (CheckArrivalTime(0, ArrivalTime_Hitbox, a)) continue;
            SetArrivalTime(0, index, -1, ArrivalTime_Hitbox, a);
            mover.SetSpeed(SPEED[k]);
            mover.SetWaiting(false);
            return true;
        }
        return false;
    }

    public int GetBottleNum() => CountActive(Bottle);

    public int GetBombNum() => CountActive(Bomb);

    private static int CountActive(GameObject[] pool)
    {
        var n = 0;
        for (var i = 0; i < pool.Length; i++)
            if (pool[i].ActiveSelf) n++;
        return n;
    }

    public int GetBottleIndex() => GetBottleIndex(-1);

    /// <summary>The lowest inactive bottle slot other than Index, -1 if none.</summary>
    public int GetBottleIndex(int Index)
    {
        for (var i = 0; i < PoolSize; i++)
            if (i != Index && !Bottle[i].ActiveSelf) return i;
        return -1;
    }

    public int GetBombIndex()
    {
        for (var i = 0; i < PoolSize; i++)
            if (!Bomb[i].ActiveSelf) return i;
        return -1;
    }

    /// <summary>Time until a single bomb reaches the fighter's centre (Patterns 3 and 4), else zeros.
    /// Returns a reused array, valid until the next call.</summary>
    public float[] ForecastArrivalTime_Hitbox(int Pattern, float Speed, float start_x)
    {
        var a = forecastHitbox;
        a[0] = Pattern is 3 or 4 ? start_x / Speed : 0;
        a[1] = 0;
        a[2] = 0;
        return a;
    }

    /// <summary>
    /// Times of the launch's attack-zone events: 0 the first enemy reaches the reach, 1 a bomb leaves the
    /// zone on the far side, 2 the bottle of a bottle-and-bomb pair reaches the reach.
    /// Returns a reused array, valid until the next call.
    /// </summary>
    public float[] ForecastArrivalTime_Attackbox(int Pattern, float Speed, float start_x, float attackbox_x)
    {
        var a = forecastAttackbox;
        a[0] = (start_x - attackbox_x) / Speed;
        a[1] = Pattern is 3 or 4 or 6 ? a[0] + 2 * attackbox_x / Speed : 0;
        a[2] = Pattern is 6 or 7 ? a[0] + BottleMoverAt(0).BOTTLEANDBOMB_X / Speed : 0;
        return a;
    }

    /// <summary>True when a forecast time lies strictly within the checkmate window of a booked time.</summary>
    public bool CheckArrivalTime(int Pattern, float[] ArrivalTime_Hitbox, float[] ArrivalTime_Attackbox)
    {
        var c = CHECKMATE_TIME;
        for (var i = 0; i < 3; i++)
        {
            var t = ArrivalTime_Attackbox[i];
            if (t == 0) continue;
            for (var j = 0; j < PoolSize; j++)
                for (var k = 0; k < 3; k++)
                {
                    var g = ArrivalTime_Bottle_Attackbox[j, k];
                    if (g != 0 && t - c < g && g < t + c) return true;
                    g = ArrivalTime_Bomb_Attackbox[j, k];
                    var w = k < 2 ? 0.75f * c : c;
                    if (g != 0 && t - w < g && g < t + w) return true;
                }
        }
        return false;
    }

    public void SetArrivalTime(int Pattern, int Index, int Index2, float[] ArrivalTime_Hitbox, float[] ArrivalTime_Attackbox) =>
        WriteRows(Pattern, Index, Index2, ArrivalTime_Attackbox[0], ArrivalTime_Attackbox[1], ArrivalTime_Attackbox[2]);

    private void WriteRows(int pattern, int index, int index2, float a0, float a1, float a2)
    {
        switch (pattern)
        {
            case 0 or 1 or 2 or 5:
                WriteRow(ArrivalTime_Bottle_Attackbox, index, a0, a1, a2);
                break;
            case 3 or 4:
                WriteRow(ArrivalTime_Bomb_Attackbox, index, a0, a1, a2);
                break;
            case 6 or 7:
                WriteRow(ArrivalTime_Bottle_Attackbox, index, a0, a1, a2);
                WriteRow(ArrivalTime_Bomb_Attackbox, index2, a0, a1, a2);
                break;
        }
    }

    private static void WriteRow(float[,] table, int row, float a0, float a1, float a2)
    {
        if (row < 0 || row >= PoolSize) return;
        table[row, 0] = a0;
        table[row, 1] = a1;
        table[row, 2] = a2;
    }

    /// <summary>Starts the movers of a launch; the Direction and Course draws are made on every call.</summary>
    public int GenerationEnemy(int Pattern, int Index, int Index2, float Speed)
    {
        var rnd = BoutRandom;
        var d = rnd.Range(0, 2) == 0 ? -1 : 1;
        int c;
        if (mode is 0 or 2) c = rnd.Range(0, 2) == 0 ? 0 : 2;
        else c = rnd.Range(0, 3);
        switch (Pattern)
        {
            case 0 or 1 or 2:
                BottleMoverAt(Index).Init(Pattern, Speed, d, c);
                break;
            case 3:
                BombMoverAt(Index).Init(3, Speed, d, 0);
                break;
            case 4:
                BombMoverAt(Index).Init(4, Speed, d, 2);
                break;
            case 5:
                BottleMoverAt(Index).Init(5, Speed, -1, 1);
                BottleMoverAt(Index2).Init(5, Speed, 1, 1);
                break;
            case 6:
                BottleMoverAt(Index).Init(6, Speed, d, 0);
                BombMoverAt(Index2).Init(6, Speed, d, 2);
                break;
            case 7:
                BottleMoverAt(Index).Init(7, Speed, d, 0);
                BombMoverAt(Index2).Init(7, Speed, -d, 2);
                break;
        }
        return 0;
    }

    /// <summary>
    /// Run by the loop while its launch gate is open: draws a launch if none is pending, forecasts it and
    /// makes it when its times keep their distance from the booked ones; otherwise it stays pending.
    /// </summary>
    public void LaunchStep()
    {
        if (!FlagGeneration) DrawLaunch();
        // A double needs two free bottle slots; with only one it waits until a second one frees up.
        if (!ResolvePendingSlots()) return;
        var s = SPEED[GenerationSpeed];
        var startX = StartX;
        Array.Copy(ForecastArrivalTime_Hitbox(GenerationPattern, s, startX), ArrivalTime_Hitbox, 3);
        Array.Copy(ForecastArrivalTime_Attackbox(GenerationPattern, s, startX, AttackboxX), ArrivalTime_Attackbox, 3);
        if (CheckArrivalTime(GenerationPattern, ArrivalTime_Hitbox, ArrivalTime_Attackbox)) return;
        var index2 = GenerationPattern >= 5 ? GenerationIndex2 : -1;
        SetArrivalTime(GenerationPattern, GenerationIndex, index2, ArrivalTime_Hitbox, ArrivalTime_Attackbox);
        GenerationEnemy(GenerationPattern, GenerationIndex, index2, s);
        FlagGeneration = false;
        IntervalCounter = 0;
    }

    private void DrawLaunch()
    {
        FlagGeneration = true;
        var rnd = BoutRandom;
        var r = rnd.Range(1, 101);
        GenerationPattern = 0;
        for (var p = 0; p < 8; p++)
        {
            if (r <= PERCENTAGE[p])
            {
                GenerationPattern = p;
                break;
            }
            r -= PERCENTAGE[p];
        }
        var bombRange = false;
        switch (GenerationPattern)
        {
            case 0 or 1 or 2:
                GenerationIndex = GetBottleIndex();
                break;
            case 3 or 4:
                GenerationIndex = GetBombIndex();
                bombRange = true;
                break;
            case 5:
                GenerationIndex = GetBottleIndex();
                GenerationIndex2 = GetBottleIndex(GenerationIndex);
                break;
            default:
                GenerationIndex = GetBottleIndex();
                GenerationIndex2 = GetBombIndex();
                bombRange = true;
                break;
        }
        GenerationSpeed = bombRange
            ? rnd.Range(BOMB_SPEED_MIN, BOMB_SPEED_MAX + 1)
            : rnd.Range(BOTTLE_SPEED_MIN, BOTTLE_SPEED_MAX + 1);
    }

    /// <summary>
    /// Slots of a pending launch that were not free when it was drawn are looked for again
    /// (slots only ever free up while a launch is pending). False while one is still missing.
    /// </summary>
    private bool ResolvePendingSlots()
    {
        switch (GenerationPattern)
        {
            case 0 or 1 or 2:
                if (GenerationIndex < 0) GenerationIndex = GetBottleIndex();
                return GenerationIndex >= 0;
            case 3 or 4:
                if (GenerationIndex < 0) GenerationIndex = GetBombIndex();
                return GenerationIndex >= 0;
            case 5:
                if (GenerationIndex < 0) GenerationIndex = GetBottleIndex();
                if (GenerationIndex < 0) return false;
                if (GenerationIndex2 < 0) GenerationIndex2 = GetBottleIndex(GenerationIndex);
                return GenerationIndex2 >= 0;
            default:
                if (GenerationIndex < 0) GenerationIndex = GetBottleIndex();
                if (GenerationIndex2 < 0) GenerationIndex2 = GetBombIndex();
                return GenerationIndex >= 0 && GenerationIndex2 >= 0;
        }
    }
}
