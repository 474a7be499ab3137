using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Bout;

/// <summary>
/// What makes a bout provable: its own random source, seeded at its start, and the record of every input that
/// reaches it, which the ending turns into the replay kept beside the scores it raised.
/// </summary>
public sealed partial class SceneMain
{
    /// <summary>The bout's draws (launches, sides, courses); seeded at the scene's start, nothing else draws from it.</summary>
    public IRandomSource BoutRandom { get; set; } = null!;

    private BoutRecorder? recorder;

    /// <summary>The record of this bout's inputs; null before the scene started.</summary>
    public BoutRecorder? Recorder => recorder;

    private void StartRecording()
    {
        var seed = Services.Current.Seeds.NextSeed();
        BoutRandom = new Xoshiro256(seed);
        recorder = new BoutRecorder(World, mode, seed);
    }

    /// <summary>The pause button's click, as the player gives it.</summary>
    private void OnPauseButton()
    {
        recorder?.Record(BoutInput.Pause);
        btnPause_Click();
    }

    /// <summary>
    /// Part of the ending's saving step: the outcome, and the replay kept for each best score this bout raised, so
    /// that both reach storage in the same write as the scores.
    /// </summary>
    private void KeepProof(int savedScore, bool raisedHiscore, bool raisedScore)
    {
        if (recorder == null || recorder.Ended) return;
        recorder.End(new BoutOutcome(savedScore, (int)MathF.Ceiling(time), recorder.Step + 1, BoutFingerprint.Of(this, savedScore)));
        if (!raisedHiscore && !raisedScore) return;
        var encoded = recorder.Replay?.Encode();
        if (raisedHiscore) ScoreProofs.Keep(ScoreProofs.HiscoreEntry, encoded);
        if (raisedScore) ScoreProofs.Keep(ScoreProofs.ScoreEntry, encoded);
    }
}
