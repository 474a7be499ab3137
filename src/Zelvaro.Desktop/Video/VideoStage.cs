using System.Numerics;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;
using Art = Zelvaro.Game.Scenes.Art.Art;

namespace Zelvaro.Desktop.Video;

/// <summary>
/// The house video's picture: the game's own street and fighter in a small world of their own, where bottles
/// fly in from both sides on the three lanes and the fighter kicks each one to pieces. When the clip is over
/// the street is cleared of bottles for the closing text and the fighter stands in his victory pose. It tells its
/// own looks what happens, as the bout tells the game's. Nothing is made while it plays; the same few bottles are
/// shown and hidden.
/// </summary>
public sealed class VideoStage
{
    public const int BottleCount = 4;
    /// <summary>A bottle leaves every Beat seconds, from Start units out, at Speed units per second.</summary>
    public const double Beat = 0.7;
    public const float Start = 10f, Speed = 7.5f;
    /// <summary>Where the kick meets the bottle, and how long the kick pose is held.</summary>
    public const float Contact = 1.3f, KickSeconds = 0.28f;
    private static readonly double Flight = (Start - Contact) / Speed;
    /// <summary>The poses of Art.Fighter that kick high, middle and low, by lane.</summary>
    private static readonly int[] KickPose = [1, 2, 3];
    /// <summary>The colour of the broken glass, as the bout's bursts have it.</summary>
    private static readonly Rgba Glass = new(150, 255, 160);

    private readonly GameObject[] bottles = new GameObject[BottleCount];
    private readonly MeshRenderer fighter;
    private readonly Mesh[] poses;
    private readonly counter_02[] counter;
    private readonly StreetCast cast;
    private int broken;
    private bool celebrated;

    public VideoStage(IPlatformServices platform)
    {
        World = new World(new SeededRandom(11), new Prefs(), platform);
        var cam = SceneKit.Camera(World, new Vector3(0f, 7.4f, -15f), Vector3.Zero, MainLayout.CameraFieldOfView, "Video Camera");
        cam.Background = new Rgba(28, 34, 66);
        Street.Build(World);
        World.Find("AGAIN")?.SetActive(false);
        World.Find("END")?.SetActive(false);
        counter = [Counter("counter_02_1"), Counter("counter_02_10"), Counter("counter_02_100")];

        poses = new Mesh[Art.PoseCount];
        for (var i = 0; i < poses.Length; i++) poses[i] = Art.Fighter(i);
        var player = World.CreateRoot("PLAYER");
        fighter = SceneKit.Model(player, "Player", poses[0], new Material("fighter", Rgba.White),
            new Vector3(0, MainLayout.GroundY, MainLayout.FighterZ), new Vector3(MainLayout.FighterScale));

        var root = World.CreateRoot("BOTTLE");
        var mesh = Art.Bottle();
        var looks = Art.BottleMaterials();
        for (var i = 0; i < BottleCount; i++)
        {
            bottles[i] = SceneKit.Model(root, "Bottle " + i, mesh, looks[i % looks.Length], Vector3.Zero).GameObject;
            bottles[i].SetActive(false);
        }
        cast = new StreetCast(fighter, poses[0], bottles, []);
        Outlet.Street(cast);
    }

    private IPresentation Outlet => Feel.Outlet;

    private counter_02 Counter(string name) => World.Find(name)!.GetRequired<counter_02>();

    public World World { get; }
    public BoutFeel Feel { get; } = new();
    public IReadOnlyList<GameObject> Bottles => bottles;
    public MeshRenderer Fighter => fighter;
    public int Broken => broken;

    /// <summary>A new clip: no bottles, no effects, the counter at 0.</summary>
    public void Restart()
    {
        broken = 0;
        celebrated = false;
        foreach (var b in bottles) b.SetActive(false);
        fighter.Mesh = poses[0];
        fighter.Transform.LocalEulerAngles = Vector3.Zero;
        Outlet.Street(cast);
        ShowCount();
    }

    /// <summary>Places everything for this moment of the clip and runs the stage's frame (screen: the window's size).</summary>
    public void Show(VideoPhase phase, double elapsed, float dt, int screenWidth, int screenHeight)
    {
        if (World.Screen.Width != screenWidth || World.Screen.Height != screenHeight)
        {
            World.Screen.Resize(screenWidth, screenHeight);
            World.Render.MainCamera?.GameObject.GetComponent<MainCamera>()?.Apply();
        }
        if (phase == VideoPhase.Done) Close();
        else Play(elapsed);
        World.Step(dt);
    }

    private void Play(double t)
    {
        for (var i = 0; i < bottles.Length; i++) bottles[i].SetActive(false);
        // Beats are broken in order, each at its contact time.
        while (BeatStart(broken) + Flight <= t)
        {
            var side = Side(broken);
            Outlet.Announce(new BoutEvent(BoutSignal.Break, new Vector3(side * Contact, LaneY(broken), -4f), Glass));
            broken++;
            ShowCount();
        }
        for (var k = broken; BeatStart(k) <= t; k++)
        {
            var b = bottles[k % BottleCount];
            var flown = (float)(t - BeatStart(k));
            b.Transform.LocalPosition = new Vector3(Side(k) * (Start - Speed * flown), LaneY(k), -2.3f);
            b.Transform.LocalEulerAngles = new Vector3(0, 0, -Side(k) * flown * 470f);
            b.SetActive(true);
        }
        // The kick toward the bottle just met, held a moment; standing guard otherwise.
        var last = broken - 1;
        var kicking = last >= 0 && t - (BeatStart(last) + Flight) < KickSeconds;
        fighter.Mesh = kicking ? poses[KickPose[Lane(last)]] : poses[0];
        var facing = kicking ? Side(last) : Side(broken);
        fighter.Transform.LocalEulerAngles = facing < 0 ? Vector3.Zero : new Vector3(0, 180, 0);
    }

    /// <summary>The clip is over: the street is cleared for the closing text and the fighter celebrates.</summary>
    private void Close()
    {
        for (var i = 0; i < bottles.Length; i++) bottles[i].SetActive(false);
        fighter.Mesh = poses[0];
        fighter.Transform.LocalEulerAngles = Vector3.Zero;
        if (celebrated) return;
        celebrated = true;
        Outlet.Announce(new BoutEvent(BoutSignal.Clear));
        Outlet.Announce(new BoutEvent(BoutSignal.VictoryPose));
    }

    private void ShowCount()
    {
        foreach (var c in counter) c.SetCounter(broken);
    }

    private static double BeatStart(int k) => 0.3 + k * Beat;

    /// <summary>-1: from the left side; +1: from the right.</summary>
    private static int Side(int k) => k % 2 == 0 ? -1 : 1;

    private static int Lane(int k) => k * 7 % 3;

    private static float LaneY(int k) => MainLayout.LaneY[Lane(k)];
}
