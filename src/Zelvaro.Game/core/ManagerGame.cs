using Zelvaro.Engine;

namespace Zelvaro.Game.Core;

/// <summary>One level of one mode. Times are held in seconds.</summary>
public struct LEVEL
{
    public float SojournTime;
    public int Bottle_Speed_Min;
    public int Bottle_Speed_Max;
    public int Bomb_Speed_Min;
    public int Bomb_Speed_Max;
    public float AppearanceInterval;
    public int AppearanceNum;
    public int Guide;
    public int Percentage_Green;
    public int Percentage_Blue;
    public int Percentage_Red;
    public int Percentage_Bomb_High;
    public int Percentage_Bomb_Low;
    public int Percentage_Double;
    public int Percentage_BottleAndBombA;
    public int Percentage_BottleAndBombB;
    public int Tutorial1;
    public int Tutorial2;
    public int Tutorial3;
    public int Tutorial4;
    public float CheckmateTime;
}

/// <summary>The persistent game manager: app configuration, saved-data start-up and the game tables.</summary>
public sealed partial class ManagerGame : Component
{
    public static bool flgCreate;
    // The game's tables, loaded by the start-up step; callers read them, only the loaders write.
    public static readonly Table<float> Param = new(20);
    public static readonly ModeTable<float> Speed = new(5, 20);
    public static readonly ModeTable<int> Score = new(5, 3);
    public static readonly Table<int> BottleNum = new(5);
    public static readonly ModeTable<LEVEL> Level = new(5, 20);
    public static bool FlagFirstBoot;

    /// <summary>The mode names the bout and the mode select screen show.</summary>
    public static readonly IReadOnlyList<string> ModeNames = ["EASY", "NORMAL", "HARD", "EXPERT", "MASTER"];

    /// <summary>Set-up when the manager's object is created; a later copy removes itself.</summary>
    public override void Awake()
    {
        if (flgCreate)
        {
            GameObject.Destroy();
            return;
        }
        InitAppConfig();
        InitEveryTime();
        GameObject.MarkSurvivesSceneLoad();
        flgCreate = true;
    }

    /// <summary>Vertical sync off, 60 frames per second, full screen.</summary>
    public static void InitAppConfig() => AppConfig.Apply(vSyncCount: 0, targetFrameRate: 60, fullScreen: true);

    /// <summary>Nothing to do on a first launch beyond the start-up step.</summary>
    public static void InitFirstTime() { }
}
