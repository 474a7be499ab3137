namespace Zelvaro.Game.Core;

/// <summary>Puts the process-wide state back as at process start (tests run many "processes" in one).</summary>
public static class GameStatics
{
    public static void ResetForNewProcess()
    {
        ManagerGame.flgCreate = false;
        ManagerGame.FlagFirstBoot = false;
        ManagerGame.Param.Clear();
        ManagerGame.Speed.Clear();
        ManagerGame.Score.Clear();
        ManagerGame.BottleNum.Clear();
        ManagerGame.Level.Clear();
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
