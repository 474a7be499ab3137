namespace Zelvaro.Game.Core;

/// <summary>Puts the process-wide state back as at process start (tests run many "processes" in one).</summary>
public static class GameStatics
{
    public static void ResetForNewProcess()
    {
        ManagerGame.flgCreate = false;
        ManagerGame.FlagFirstBoot = false;
        ManagerGame.Param = new float[20];
        ManagerGame.Speed = new float[5, 20];
        ManagerGame.Score = new int[5, 3];
        ManagerGame.BottleNum = new int[5];
        ManagerGame.Level = new LEVEL[5, 20];
        ManagerSound.flgCreate = false;
        ManagerSound.se = null!;
        ManagerSound.pause = null!;
        ManagerSound.bgm = null!;
        Utility.ResetState();
        SaveFailureNotice.Reset();
        AppConfig.Reset();
        Ranking.RankingRecord.FailedAfterLeaving = false;
    }
}
