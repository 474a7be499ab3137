/*
 * Drives the name scene through its on-screen keys, the desktop keyboard and the back key, and
 * reads back the name, prompt, colours and cues. Open seeds the saved data and starts the scene;
 * Type then clicks the key buttons. OK on a changed name first sends a query for that name, which
 * waits in Cloud.Pending until Settle answers it, and a save follows only if the name is free.
 * Cloud.Log keeps finished calls too, so it serves to show that the store was not asked at all.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Ranking;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The name scene's keyboard, prompt and ways out, before anything is saved.</summary>
public class NameEntryTests
{
    private static readonly Rgba Green = new(0, 255, 0);
    private static readonly Rgba Orange = new(255, 128, 0);

    /// <summary>
    /// The saved data has to be seeded before the scene starts, because the scene picks
    /// registration or edit from it. The defaults stand for a player without a record.
    /// </summary>
    private static SceneName Open(TestGame g, string objectId = "", string name = "")
    {
        SavedData.Seed(g, ("objectid", objectId), ("name", name));
        g.Start("Name");
        g.Run(0.2f);
        return NameScene(g);
    }

    /// <summary>
    /// Turns a character into its button number: digits give 0 to 9 and capitals 10 to 35, so B
    /// clicks btnKey11 and Z btnKey35. Other characters have no key here, so text must hold only
    /// digits and capitals.
    /// </summary>
    private static void Type(TestGame g, string text)
    {
        foreach (var c in text) g.Click("btnKey" + (c <= '9' ? c - '0' : c - 'A' + 10));
    }

    [Theory]
    [InlineData("", "", 0, "", false, "ENTER YOUR NAME")]
    [InlineData("id1", "ACE", 1, "ACE", true, "EDIT YOUR NAME")]
    public void The_scene_opens_by_whether_the_player_has_a_record(string objectId, string name, int mode, string shown, bool ok, string prompt)
    {
        using var g = new TestGame();
        var s = Open(g, objectId, name);
        Assert.Equal(mode, s.mode);
        Assert.Equal(shown, s.txtName.Value);
        Assert.Equal(ok, s.btnOk.Interactable);
        Assert.Equal(prompt, s.txtMessage.Value);
        Assert.Equal(Green, s.txtMessage.Color);
        Assert.Equal(Rgba.White, s.txtName.Color);
        Assert.False(s.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, MenuTestKit.Overlay(g));
    }

    [Fact]
    public void The_count_shows_how_many_of_eight_are_used_and_a_refused_ninth_key_is_seen_without_sound()
    {
        using var g = new TestGame();
        var s = Open(g);
        Assert.Equal("0/8", s.txtCount.Value);
        Type(g, "ABC");
        Assert.Equal("3/8", s.txtCount.Value);
        g.Click("btnKeyBS");
        Assert.Equal("2/8", s.txtCount.Value);
        Type(g, "DEFGHI");
        Assert.Equal("8/8", s.txtCount.Value);
        var normal = s.txtCount.Color;
        // The resting places are taken before the refused key, as both the shake and the return
        // are measured against them.
        var home = (s.txtName.Transform.LocalPosition, s.imgFrame.Transform.LocalPosition);

        Type(g, "J");
        Assert.Equal("ABDEFGHI", s.txtName.Value);
        Assert.Equal(Rgba.Red, s.txtCount.Color);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            // A single step could catch the shake as it passes through rest, so ten are sampled
            // and one is enough. It counts only if the name is off its place and the frame has the
            // same X offset.
            moved |= s.txtName.Transform.LocalPosition != home.Item1 && s.imgFrame.Transform.LocalPosition.X - home.Item2.X == s.txtName.Transform.LocalPosition.X - home.Item1.X;
            g.Step();
        }
        Assert.True(moved, "the name and its frame shake together");
        g.Run(0.5f);
        Assert.Equal(normal, s.txtCount.Color);
        Assert.Equal(home, (s.txtName.Transform.LocalPosition, s.imgFrame.Transform.LocalPosition));
        Assert.Equal("8/8", s.txtCount.Value);
    }

    [Fact]
    public void The_keys_type_0_to_9_then_A_to_Z_and_a_ninth_is_refused_with_its_cue()
    {
        using var g = new TestGame();
        var s = Open(g);
        // KeyChar is the reverse of the numbering in Type: index 0 gives 0, 10 gives A and 35
        // gives Z.
        Assert.Equal("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ", string.Concat(Enumerable.Range(0, 36).Select(SceneName.KeyChar)));
        Type(g, "Z09A");
        Assert.Equal("Z09A", s.txtName.Value);
        Assert.True(s.btnOk.Interactable);
        Type(g, "BCDE");
        Type(g, "F");
        Assert.Equal("Z09ABCDE", s.txtName.Value);
        // Four keys, four more and the refused F make nine: a refused key plays the same cue as an
        // accepted one.
        Assert.Equal(9, g.Audio.Cues("se").Count(c => c == "Damage"));
    }

    [Fact]
    public void Delete_removes_the_last_character_greys_OK_on_the_empty_name_and_on_it_only_plays_its_cue()
    {
        using var g = new TestGame();
        var s = Open(g);
        Type(g, "AB");
        g.Click("btnKeyBS");
        Assert.Equal("A", s.txtName.Value);
        Assert.True(s.btnOk.Interactable);
        g.Click("btnKeyBS");
        Assert.Equal("", s.txtName.Value);
        Assert.False(s.btnOk.Interactable);
        g.Click("btnKeyBS");
        Assert.Equal("", s.txtName.Value);
        // Two typed keys play Damage and three deletes play Enemy_hit, the third of them on a name
        // that was already empty.
        Assert.Equal(["Damage", "Damage", "Enemy_hit", "Enemy_hit", "Enemy_hit"], g.Audio.Cues("se"));
    }

    /// <summary>
    /// Backspace acts as the delete key: K, E, Y, S and two deletes leave KE, and X makes KEX.
    /// Space, comma and minus have no key on the screen and change nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A, Key.D7, Key.Z }, "A7Z")]
    [InlineData(new[] { Key.D0, Key.D9, Key.Q, Key.Backspace }, "09")]
    [InlineData(new[] { Key.K, Key.E, Key.Y, Key.S, Key.Backspace, Key.Backspace, Key.X }, "KEX")]
    [InlineData(new[] { Key.Space, Key.Comma, Key.Minus }, "")]
    public void The_desktop_keyboard_types_through_the_keys_of_the_screen(Key[] keys, string typed)
    {
        using var g = new TestGame();
        var s = Open(g);
        foreach (var k in keys) MenuTestKit.PressKey(g, k);
        Assert.Equal(typed, s.txtName.Value);
        Assert.Equal(typed.Length > 0, s.btnOk.Interactable);
    }

    /// <summary>
    /// The same keys in another order must give another result. From AB, Backspace then C goes
    /// through A to AC, while C then Backspace goes through ABC back to AB. Enter confirms what has
    /// been typed by its turn, so C then Enter asks for ABC.
    /// </summary>
    public static TheoryData<string, Key[], string, string?> Chords => new()
    {
        // typed before, the keys pressed in one poll in this order (each down before the last is up, so they reach
        // one step), the name after, the name checked
        { "", [Key.A, Key.D1], "A1", null },
        { "", [Key.D1, Key.A], "1A", null },
        { "", [Key.Z, Key.E, Key.D9, Key.B], "ZE9B", null },
        { "AB", [Key.Backspace, Key.C], "AC", null },
        { "AB", [Key.C, Key.Backspace], "AB", null },
        { "AB", [Key.C, Key.Enter], "ABC", "ABC" },
        { "", [Key.Enter, Key.Q], "Q", null }, // OK still greyed when Enter came
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void Keys_typed_together_act_in_the_order_they_were_pressed(string before, Key[] chord, string after, string? checkedName)
    {
        // As the window's host gives them: edges through its queue, which hands keys pressed together to one step.
        using var g = new TestGame();
        var s = Open(g);
        Type(g, before);
        // Every key goes down before the first one comes up, which makes the presses overlap as in
        // fast typing.
        var queue = new InputQueue();
        foreach (var k in chord) queue.KeyDown(k);
        foreach (var k in chord) queue.KeyUp(k);
        for (var i = 0; i < 3; i++)
        {
            queue.Feed(g.World.Input);
            g.Step();
        }
        Assert.Equal(after, s.txtName.Value);
        // Each open request must be a query with exactly one condition, whose value is the name
        // being checked; Single throws otherwise. Without a working Enter the list is empty.
        var checks = g.Cloud.Pending.Select(p => (string?)p.Query!.Where.Single().Value).ToList();
        Assert.Equal(checkedName == null ? [] : [checkedName], checks);
    }

    [Fact]
    public void Enter_is_OK_and_does_nothing_while_OK_is_greyed()
    {
        using var g = new TestGame();
        var s = Open(g);
        MenuTestKit.PressKey(g, Key.Enter);
        Assert.Empty(g.Cloud.Log);
        MenuTestKit.PressKey(g, Key.N);
        MenuTestKit.PressKey(g, Key.Enter);
        // The request is left unanswered, so the asserts see the scene in mid-check, when the
        // keys, delete, Close and OK are all locked.
        var check = Assert.Single(g.Cloud.Pending);
        Assert.Equal(new Zelvaro.Game.Platform.CloudCondition("name", Zelvaro.Game.Platform.CloudOp.EqualTo, "N"), Assert.Single(check.Query!.Where));
        Assert.False(s.btnKey[0].AcceptsInput || s.btnKeyBS.AcceptsInput || s.btnClose.AcceptsInput || s.btnOk.AcceptsInput);
    }

    [Fact]
    public void Confirming_the_unchanged_name_goes_to_the_board_without_asking_the_store()
    {
        using var g = new TestGame();
        Open(g, "id1", "ACE");
        g.Click("btnOk");
        Assert.Equal("Start", g.Audio.Cues("se").Last());
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking"));
        // The log cannot simply be required to be empty, since the board makes requests of its own
        // once it opens. Only a query for ACE would show that the name was checked.
        Assert.DoesNotContain(g.Cloud.Log, c => c.Query?.Where.Any(w => w.Value as string == "ACE") == true);
    }

    [Fact]
    public void A_taken_name_turns_the_prompt_orange_and_the_name_red_until_the_next_key_or_delete()
    {
        using var g = new TestGame();
        g.Cloud.Insert("BOB", 1, Code(1, 1), 1, Code(1, 1));
        var s = Open(g);
        Type(g, "BOB");
        g.Click("btnOk");
        Settle(g);
        Assert.Equal("THAT NAME IS ALREADY TAKEN", s.txtMessage.Value);
        Assert.Equal(Orange, s.txtMessage.Color);
        Assert.Equal(Rgba.Red, s.txtName.Color);
        Assert.Equal("BOB", s.txtName.Value);
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.True(s.btnKey[0].AcceptsInput && s.btnKeyBS.AcceptsInput && s.btnOk.AcceptsInput && s.btnClose.AcceptsInput);
        // Nothing has been saved at this point, which shows that the save waits for the answer to
        // the name check.
        Assert.Empty(Saves(g));

        // Typing 1 turns BOB into BOB1 and clears the whole warning at once, before any new check:
        // the prompt returns to the registration text and both colours are reset.
        g.Click("btnKey1");
        Assert.Equal("ENTER YOUR NAME", s.txtMessage.Value);
        Assert.Equal(Green, s.txtMessage.Color);
        Assert.Equal(Rgba.White, s.txtName.Color);
        g.Click("btnOk");
        Settle(g);
        Assert.NotEqual(Orange, s.txtMessage.Color); // "BOB1" is free: no taken prompt
        Assert.Equal("BOB1", Saves(g).Single().Record!.GetText("name"));
    }

    [Theory]
    [InlineData("id1", "ACE", "Ranking")]
    [InlineData("", "", "Title")]
    public void Close_leads_to_the_board_in_an_edit_and_to_the_title_in_a_first_registration(string objectId, string name, string next)
    {
        using var g = new TestGame();
        var s = Open(g, objectId, name);
        g.Click("btnClose");
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.False(s.btnClose.AcceptsInput || s.btnKey[5].AcceptsInput || s.btnKeyBS.AcceptsInput || s.btnOk.AcceptsInput);
        // A greyed OK keeps its greyed look; a live one is only switched off.
        Assert.Equal(objectId.Length == 0, s.btnOk.Enabled);
        // The log is read before the next scene is awaited, because opening the board would add
        // requests that have nothing to do with Close.
        g.Run(1.5f);
        Assert.Empty(g.Cloud.Log);
        Assert.True(MenuTestKit.RunUntilScene(g, next));
    }

    [Fact]
    public void The_back_key_goes_to_the_title_at_once()
    {
        // Opened as an edit, where Close would lead to the board; the back key goes to the title
        // even so, and within one step.
        using var g = new TestGame();
        Open(g, "id1", "ACE");
        MenuTestKit.PressBack(g);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.False(ManagerGame.FlagFirstBoot);
    }
}
