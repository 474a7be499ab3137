/*
 * Checks how KeyPresses decides that a key was pressed in a poll, and how dialogs and the finished
 * video read the result. Frame plays one poll through WindowEvents from two sources, the queue of
 * presses and the keys held at the end. Calling it again within a test plays the next poll,
 * because the two fields keep their state between calls.
 */
using Raylib_cs;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Video;

namespace Zelvaro.Tests.Desktop;

/// <summary>A poll's key presses, read from the window once and shared by the host, the dialogs and the video.</summary>
public class InputPressesTests
{
    private readonly KeyPresses presses = new();
    /// <summary>
    /// Remembers which keys were held from poll to poll, which is how a held key is told from a new
    /// press.
    /// </summary>
    private readonly WindowEvents events = new();

    /// <summary>One poll: the queue of presses the window holds, and the keys held at its end.</summary>
    private KeyPresses Frame(KeyboardKey[] queued, params KeyboardKey[] held)
    {
        var queue = new Queue<int>(queued.Select(k => (int)k));
        events.Begin();
        // Zero means the queue is empty, as with raylib's own key queue, and ends the reading.
        events.FromQueue(() => queue.Count > 0 ? queue.Dequeue() : 0);
        events.Settle(held.Contains, _ => false, default);
        presses.From(events);
        // The same object is returned each time, so a later call replaces what an earlier result
        // showed.
        return presses;
    }

    [Fact]
    public void A_tap_seen_only_in_the_queue_counts_and_the_next_poll_forgets_it()
    {
        // Nothing is in the held list, so both keys went down and up again within the poll.
        Assert.True(Frame([KeyboardKey.Enter, KeyboardKey.A]).WasPressed(KeyboardKey.Enter));
        Assert.True(presses.WasPressed(KeyboardKey.A));
        Assert.False(presses.WasPressed(KeyboardKey.Escape));
        Assert.False(Frame([]).WasPressed(KeyboardKey.Enter));
    }

    [Fact]
    public void A_press_the_full_queue_dropped_still_counts_from_the_key_state()
    {
        // Escape is held but missing from the queue. It was not held before, so it counts as newly
        // pressed.
        Assert.True(Frame([KeyboardKey.A], KeyboardKey.Escape).WasPressed(KeyboardKey.Escape));
    }

    [Fact]
    public void A_key_held_on_is_pressed_only_in_the_poll_it_went_down()
    {
        Assert.True(Frame([KeyboardKey.Enter], KeyboardKey.Enter).WasPressed(KeyboardKey.Enter));
        Assert.False(Frame([], KeyboardKey.Enter).WasPressed(KeyboardKey.Enter));
    }

    /// <summary>
    /// Escape is queued before Enter in the row with both, yet Enter wins: the choice follows a
    /// fixed priority, not the order of typing. A key with no meaning for a dialog gives null, as
    /// does an empty queue.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.Enter }, DialogKey.Enter)]
    [InlineData(new[] { KeyboardKey.KpEnter }, DialogKey.Enter)]
    [InlineData(new[] { KeyboardKey.Space }, DialogKey.Enter)]
    [InlineData(new[] { KeyboardKey.Escape }, DialogKey.Escape)]
    [InlineData(new[] { KeyboardKey.Left }, DialogKey.Left)]
    [InlineData(new[] { KeyboardKey.Right }, DialogKey.Right)]
    [InlineData(new[] { KeyboardKey.Tab }, DialogKey.Tab)]
    [InlineData(new[] { KeyboardKey.Escape, KeyboardKey.Enter }, DialogKey.Enter)]
    [InlineData(new[] { KeyboardKey.A }, null)]
    [InlineData(new KeyboardKey[0], null)]
    public void A_dialog_gets_its_key_from_the_queue(KeyboardKey[] queued, DialogKey? expected)
    {
        Assert.Equal(expected, DialogView.KeyFor(Frame(queued)));
    }

    /// <summary>
    /// The keys are tapped and not held, so closing has to work from the queue alone. Left serves a
    /// dialog but must not close the video.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, true)]
    [InlineData(KeyboardKey.KpEnter, true)]
    [InlineData(KeyboardKey.Escape, true)]
    [InlineData(KeyboardKey.Space, true)]
    [InlineData(KeyboardKey.Left, false)]
    [InlineData(KeyboardKey.P, false)]
    public void The_finished_video_closes_on_a_tapped_key(KeyboardKey key, bool closes)
    {
        Assert.Equal(closes, VideoView.CloseKeyPressed(Frame([key])));
    }
}
