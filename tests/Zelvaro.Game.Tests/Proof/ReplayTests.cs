using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Tests.Proof;

/// <summary>A recorded bout played again headless reaches what the bout reached, and only the same inputs do.</summary>
public sealed class ReplayTests(RecordedBoutsFixture bouts) : IClassFixture<RecordedBoutsFixture>
{
    private static ReplayResult Replay(string encoded) => new BoutReplayer().Replay(encoded, RecordedBoutsFixture.Limits, default);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_bout_of_every_mode_replays_to_its_score_time_steps_and_state(int mode)
    {
        var bout = bouts.Of(mode);
        var result = Replay(bout.Encoded);
        Assert.Equal(mode, result.Mode);
        Assert.Equal(bout.Outcome, result.Claimed);
        Assert.Equal(result.Claimed, result.Reached);
        // What it claims is what the game saved, and the game kept this very replay beside it.
        Assert.Equal(bout.SavedHiscore, result.Claimed.Score);
        Assert.Equal(bout.SavedTime, result.Claimed.Time);
        Assert.Equal(bout.Encoded, bout.KeptHiscoreProof);
        Assert.True(result.Claimed.Score > 0 && result.Claimed.Steps > 60 * 60);
    }

    [Fact]
    public void A_long_master_bout_with_pauses_and_dialogs_replays()
    {
        var bout = bouts.LongMaster;
        var codes = bout.Replay.Inputs.Select(i => i.Code).ToArray();
        Assert.Equal(4, codes.Count(c => c == BoutInput.Pause));
        Assert.Equal(2, codes.Count(c => c == BoutInput.Back));
        Assert.Equal(2, codes.Count(c => c == BoutInput.AnswerNo));
        // Four minutes of play and more than a minute held.
        Assert.True(bout.Outcome.Time >= 240, bout.Outcome.ToString());
        Assert.True(bout.Outcome.Steps * BoutRules.StepSeconds > bout.Outcome.Time + 60, bout.Outcome.ToString());
        var result = Replay(bout.Encoded);
        Assert.True(result.Holds, $"{result.Claimed} reached {result.Reached}");
    }

    /// <summary>
    /// An EXPERT bout of rules 1 (seed 2027, 25 s of the street player, a pause at 8 s), as the game recorded it.
    /// Made again with <c>RecordedBouts.Play(new BoutPlan(3, 2027) { PlaySeconds = 25, Pauses = [(8, 1)] })</c>.
    /// </summary>
    private const string RecordedWithRules1 =
        "WlIBcmtjfs3OAAYlUmt438nI_XN2_uBg8URC7BDLZZbJbBdYDrMsYRU7zLKFnVWMfQfzDfYHjBPYQHIT2K6yiB9kucIi1som_oQNKHsFRExgvQRR28h6mOUQC3MD60GWRtZDLM2sS1nFF7IcZREHAA";

    [Fact]
    public void A_bout_recorded_under_these_rules_still_replays()
    {
        var result = Replay(RecordedWithRules1);
        Assert.True(result.Holds, $"reached {result.Reached}: what decides a bout changed, so raise BoutRules.Version and record this bout again");
        Assert.Equal(new BoutOutcome(116, 26, 1708, 4679313972143201518), result.Claimed);
    }

    [Fact]
    public void What_the_view_draws_does_not_change_a_bout()
    {
        var replay = ReplayCodec.Decode(bouts.LongMaster.Encoded, RecordedBoutsFixture.Limits);
        Assert.Equal(replay.Claimed, BoutReplayer.Play(replay, default, collectRenderers: true));
        Assert.Equal(replay.Claimed, BoutReplayer.Play(replay, default, collectRenderers: false));
    }

    [Fact]
    public void A_replay_after_others_in_the_same_process_reaches_the_same()
    {
        var first = Replay(bouts.Of(2).Encoded);
        Replay(bouts.Of(4).Encoded);
        RecordedBouts.Play(new BoutPlan(1, 77) { PlaySeconds = 5 });
        Assert.Equal(first, Replay(bouts.Of(2).Encoded));
    }

    [Fact]
    public void Replays_asked_for_at_once_in_one_process_take_their_turns()
    {
        // The game's state is one per process: the replayer runs them one after the other, each on its own.
        var texts = Enumerable.Range(0, 5).Select(m => bouts.Of(m).Encoded).ToArray();
        var results = texts.Concat(texts).AsParallel().WithDegreeOfParallelism(4).Select(Replay).ToArray();
        Assert.All(results, r => Assert.True(r.Holds, $"{r.Claimed} reached {r.Reached}"));
    }

    /// <summary>
    /// Ways to change a recorded bout, each of which must change where it goes. (Not every change does: a kick
    /// pressed a step sooner whose box is on when the bottle arrives meets it in the same step, and the bout goes
    /// on exactly as before; the player presses as late as will do, so a press much later misses.)
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "another seed", "another mode", "the first press dropped", "a press twenty steps later", "a press on the other side",
        "the first pause a step later", "an answer a step sooner", "the first pause dropped", "an answer dropped", "a pause added",
        "yes to the back key",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_bout_does_not_reach_its_claim(string change)
    {
        var r = ReplayCodec.Decode(bouts.LongMaster.Encoded, RecordedBoutsFixture.Limits);
        var inputs = r.Inputs.ToList();
        var firstPress = inputs.FindIndex(i => i.Code < 6 && i.Step > 200);
        // A kick pressed alone, whose window opens with it: its timing decides when the move starts.
        var aPress = Enumerable.Range(firstPress + 40, inputs.Count - firstPress - 41).First(i =>
            inputs[i].Code < 6 && inputs[i].Step - inputs[i - 1].Step > 30 && inputs[i + 1].Step - inputs[i].Step > 30);
        var changed = change switch
        {
            "another seed" => r with { Seed = r.Seed + 1 },
            "another mode" => r with { Mode = 3 },
            "the first press dropped" => r with { Inputs = Without(inputs, firstPress) },
            "a press twenty steps later" => r with { Inputs = Shifted(inputs, aPress, 20) },
            "a press on the other side" => r with { Inputs = Replaced(inputs, aPress, inputs[aPress] with { Code = inputs[aPress].Code ^ 1 }) },
            "the first pause a step later" => r with { Inputs = Shifted(inputs, inputs.FindIndex(i => i.Code == BoutInput.Pause), 1) },
            "an answer a step sooner" => r with { Inputs = Shifted(inputs, inputs.FindIndex(i => i.Code == BoutInput.AnswerNo), -1) },
            "the first pause dropped" => r with { Inputs = Without(inputs, inputs.FindIndex(i => i.Code == BoutInput.Pause)) },
            "an answer dropped" => r with { Inputs = Without(inputs, inputs.FindIndex(i => i.Code == BoutInput.AnswerNo)) },
            "a pause added" => r with { Inputs = Added(inputs, new StepInput(inputs[aPress].Step + 90, BoutInput.Pause)) },
            "yes to the back key" => r with { Inputs = Replaced(inputs, inputs.FindIndex(i => i.Code == BoutInput.AnswerNo), inputs.Find(i => i.Code == BoutInput.AnswerNo) with { Code = BoutInput.AnswerYes }) },
            _ => throw new ArgumentException(change),
        };
        var result = Replay(changed.Encode());
        Assert.Equal(r.Claimed, result.Claimed);
        Assert.False(result.Holds, $"{change}: still reached {result.Reached}");
    }

    private static List<StepInput> Without(List<StepInput> inputs, int i)
    {
        Assert.True(i >= 0);
        var l = inputs.ToList();
        l.RemoveAt(i);
        return l;
    }

    private static List<StepInput> Replaced(List<StepInput> inputs, int i, StepInput by)
    {
        var l = inputs.ToList();
        l[i] = by;
        return l;
    }

    private static List<StepInput> Shifted(List<StepInput> inputs, int i, int by)
    {
        Assert.True(inputs[i - 1].Step < inputs[i].Step + by && inputs[i].Step + by < inputs[i + 1].Step, "the shift keeps the order");
        return Replaced(inputs, i, inputs[i] with { Step = inputs[i].Step + by });
    }

    private static List<StepInput> Added(List<StepInput> inputs, StepInput input)
    {
        var l = inputs.ToList();
        l.Add(input);
        return l.OrderBy(x => x.Step).ToList();
    }
}
