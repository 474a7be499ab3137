/*
 * Drives one MESS component in a headless world and reads the result from its renderer: which mesh
 * is set and whether the renderer is on. ShowMessage is called in two forms, one with a bool that
 * holds or hides a message and one with a time in seconds after which the board goes dark. The
 * tests mix the two forms to make sure that the end of an earlier timed show cannot darken a later
 * message.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Objects;

/// <summary>The message board: held and timed messages, each new show replacing the one before.</summary>
public class MessageBoardTests
{
    private readonly World w = SceneryKit.NewWorld();
    private readonly MESS board;
    private readonly MeshRenderer renderer;

    public MessageBoardTests()
    {
        // The meshes are set in the initializer and the renderer is added before the component, so
        // both are there when MESS joins the object.
        board = SceneryKit.WithRenderer(w, "MESS", new MESS { mefMessage = SceneryKit.Meshes(9, "message") });
        renderer = board.GameObject.GetRequired<MeshRenderer>();
    }

    /// <summary>The index shown, -1 when the board is dark.</summary>
    private int Shown() => renderer.Enabled ? Array.IndexOf(board.mefMessage, renderer.Mesh) : -1;

    [Fact]
    public void The_board_starts_dark()
    {
        Assert.Equal(-1, Shown());
        SceneryKit.Run(w, 1f);
        Assert.Equal(-1, Shown());
    }

    [Theory]
    [InlineData(7, 1f)]
    [InlineData(0, 0.5f)]
    [InlineData(8, 2.5f)]
    public void A_timed_message_shows_at_once_and_goes_after_its_time(int index, float time)
    {
        board.ShowMessage(index, time);
        Assert.Equal(index, Shown());

        // The two checks bracket the end: a 1 s message is looked at after about 0.95 s and 1.05
        // s.
        SceneryKit.Run(w, time - 0.05f);
        Assert.Equal(index, Shown());
        SceneryKit.Run(w, 0.1f);
        Assert.Equal(-1, Shown());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_message_without_a_positive_time_stays(float time)
    {
        board.ShowMessage(3, time);
        SceneryKit.Run(w, 5f);
        Assert.Equal(3, Shown());
    }

    [Fact]
    public void A_timed_message_replaces_a_held_one_and_still_goes_after_its_time()
    {
        board.ShowMessage(6, true);
        SceneryKit.Run(w, 0.5f);
        board.ShowMessage(2, 1f);
        Assert.Equal(2, Shown());
        SceneryKit.Run(w, 1.05f);
        Assert.Equal(-1, Shown());
    }

    [Fact]
    public void A_held_message_started_during_a_timed_one_outlasts_its_time()
    {
        board.ShowMessage(7, 1f);
        SceneryKit.Run(w, 0.5f);
        board.ShowMessage(6, true);
        // The timed show would have ended 0.5 s into this run, so a wait left over from it would
        // darken the board before the check.
        SceneryKit.Run(w, 2f);
        Assert.Equal(6, Shown());
    }

    [Fact]
    public void A_new_timed_message_restarts_the_clock()
    {
        board.ShowMessage(0, 1f);
        SceneryKit.Run(w, 0.8f);
        board.ShowMessage(4, 1f);
        SceneryKit.Run(w, 0.5f);
        Assert.Equal(4, Shown()); // the first show's time is up, but it no longer hides the board
        // The second show began at 0.8 s and ends at 1.8 s; this run reaches about 1.85 s.
        SceneryKit.Run(w, 0.55f);
        Assert.Equal(-1, Shown());
    }

    [Fact]
    public void Hiding_a_message_ends_a_timed_show_at_once()
    {
        board.ShowMessage(1, 1f);
        board.ShowMessage(6, false);
        Assert.Equal(-1, Shown());
        // A dark board alone would not prove this: a routine still waiting could hide a message
        // shown later.
        Assert.False(board.IsRoutineRunning("coShowMessage"));
    }

    [Fact]
    public void A_timed_message_waits_in_game_time_so_a_pause_keeps_it()
    {
        board.ShowMessage(5, 1f);
        SceneryKit.Run(w, 0.5f);
        w.Time.TimeScale = 0;
        SceneryKit.Run(w, 3f);
        Assert.Equal(5, Shown());
        w.Time.TimeScale = 1;
        SceneryKit.Run(w, 0.55f);
        Assert.Equal(-1, Shown());
    }
}
