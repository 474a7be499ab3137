using Zelvaro.Game.Core;

namespace Zelvaro.Game.Ranking;

/// <summary>The player's record in the cloud ranking and the sending of the saved scores to it.</summary>
public static class RankingRecord
{
    public const string CloudClassName = "Ranking";

    /// <summary>
    /// Sends the saved scores to the player's record. Without a record ("objectid" empty) nothing can be
    /// sent: the scores are marked unsent, and the registration will create the record with them. No cloud
    /// store is connected yet, so a player with a record keeps them marked unsent for the next retry too.
    /// </summary>
    public static void SendScores() => Utility.SavedSetInt("unsentf", 1);
}
