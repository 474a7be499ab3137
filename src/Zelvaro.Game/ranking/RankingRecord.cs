using Zelvaro.Game.Core;

namespace Zelvaro.Game.Ranking;

/// <summary>The player's record in the cloud ranking and the sending of the saved scores to it.</summary>
public static class RankingRecord
{
    public const string CloudClassName = "Ranking";

    /// <summary>
    /// Sends the saved scores to the player's record. Without a record ("objectid" empty) nothing can be
    /// sent: the scores are marked unsent, and the registration will create the record with them.
    /// </summary>
    public static void SendScores()
    {
        if (Utility.SavedGetString("objectid").Length == 0)
        {
            Utility.SavedSetInt("unsentf", 1);
            return;
        }
        // No cloud store is connected yet: the scores stay marked unsent for the next retry.
        Utility.SavedSetInt("unsentf", 1);
    }
}
