using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>
/// Just the enemy pools and a bout controller that is never awoken (its object stays inactive), so the
/// movers and the generation can be driven frame by frame without the rest of the Main scene.
/// </summary>
public sealed class MoversFixture : IDisposable
{
    public const float Frame = TestGame.Frame;

    public MoversFixture(int mode = 0, int seed = 1, IRandomSource? random = null)
    {
        Game = new TestGame(seed, random: random);
        // The tuning values the movers and the forecast read.
        ManagerGame.Param[11] = 0.3f;
        ManagerGame.Param[12] = 1.2f;
        ManagerGame.Param[13] = 0.5f;
        ManagerGame.Param[16] = 6.6f;
        ManagerGame.Param[17] = 0.26f;
        var w = Game.World;
        var bottles = w.CreateRoot("BOTTLE");
        var bombs = w.CreateRoot("BOMB");
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var b = new GameObject("Bottle " + i, bottles) { Tag = SceneMain.TagBottle };
            new GameObject("BottleHitbox", b).AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            b.AddComponent<MeshRenderer>();
            Bottles[i] = b.AddComponent<Bottle>();
            for (var c = 0; c < 3; c++) Bottles[i].MATERIAL[c] = new Material("bottle" + c, Rgba.White);

            var m = new GameObject("Bomb " + i, bombs) { Tag = SceneMain.TagBomb };
            new GameObject("BombHitbox", m).AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            Fires[i] = new GameObject("fire", m).AddComponent<fire>();
            Bombs[i] = m.AddComponent<Bomb>();
        }

        var host = w.CreateRoot("SceneMain");
        host.SetActive(false);
        Main = host.AddComponent<SceneMain>();
        Main.mode = mode;
        // The controller is never started, so its bout draws from the world's source, which a test may script.
        Main.BoutRandom = w.Random;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            Main.Bottle[i] = Bottles[i].GameObject;
            Main.Bomb[i] = Bombs[i].GameObject;
        }
        var player = w.CreateRoot("PLAYER");
        for (var i = 0; i < 6; i++)
        {
            Main.PlayerAttackbox[i] = new GameObject("PlayerAttackbox " + i, player);
            Main.PlayerAttackbox[i].Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.75f : 0.75f, 0, 0);
        }
        // Speeds of the first mode's row that the worked values use: index 0 3.0, 1 3.8, 5 7.0.
        float[] speeds = [3.0f, 3.8f, 4.6f, 5.4f, 6.2f, 7.0f, 7.8f, 8.6f, 9.4f, 10.2f];
        for (var i = 0; i < 20; i++) Main.SPEED[i] = i < speeds.Length ? speeds[i] : 11f + i;
        Main.CHECKMATE_TIME = 0.9f;
        Main.APPEARANCE_NUM = 10;
        Main.PERCENTAGE[0] = 100;
    }

    public TestGame Game { get; }
    public SceneMain Main { get; }
    public Bottle[] Bottles { get; } = new Bottle[SceneMain.PoolSize];
    public Bomb[] Bombs { get; } = new Bomb[SceneMain.PoolSize];
    public fire[] Fires { get; } = new fire[SceneMain.PoolSize];

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Only this Pattern is drawn from now on.</summary>
    public void OnlyPattern(int pattern)
    {
        Array.Clear(Main.PERCENTAGE);
        Main.PERCENTAGE[pattern] = 100;
    }

    public void ClearBookings()
    {
        Array.Clear(Main.ArrivalTime_Bottle_Attackbox);
        Array.Clear(Main.ArrivalTime_Bomb_Attackbox);
    }

    public int ActiveBottles() => Main.GetBottleNum();

    public void Dispose() => Game.Dispose();
}
