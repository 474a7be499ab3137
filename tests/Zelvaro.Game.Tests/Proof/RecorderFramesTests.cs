using Zelvaro.Engine;
using Zelvaro.Game.Proof;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Proof;

/// <summary>Recording a bout costs its frames nothing on the heap.</summary>
public sealed class RecorderFramesTests
{
    /// <summary>Writes down an input in every input step, as a player who never stops pressing would.</summary>
    private sealed class EveryStep(BoutRecorder recorder) : IButtonFeed
    {
        public void Deliver() => recorder.Record(BoutInput.Pause);
    }

    [Fact]
    public void A_running_bout_and_its_record_allocate_nothing_frame_by_frame()
    {
        using var f = new BoutFixture(mode: 4).Started().QuietStreet();
        f.Frames(120);
        Assert.Equal(0, Allocations.Of(() => f.Frames(600)));

        var recorder = f.Main.Recorder!;
        var before = recorder.InputCount;
        f.World.Canvas.Feed = new EveryStep(recorder);
        f.Frames(10);
        Assert.Equal(0, Allocations.Of(() => f.Frames(600)));
        Assert.Equal(before + 610, recorder.InputCount);
        Assert.Null(recorder.Spoiled);
    }
}
