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
    public static float[] Param = new float[20];
    public static float[,] Speed = new float[5, 20];
    public static int[,] Score = new int[5, 3];
    public static int[] BottleNum = new int[5];
    public static LEVEL[,] Level = new LEVEL[5, 20];
    public static bool FlagFirstBoot;

    // TODO(core): creation, InitAppConfig, InitEveryTime, loaders.
}
