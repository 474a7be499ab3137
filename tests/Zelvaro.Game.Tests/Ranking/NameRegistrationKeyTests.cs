/*
 * Checks how the name screen avoids leaving two records for one player when the answer to a
 * creation is lost. Enter types a name and presses OK; the tests then answer the waiting store
 * calls by hand, with a Step afterwards so that the game can act. The usual path is a check, a key
 * written to the saved data, a creation carrying that key, and the key dropped on confirmation.
 * LostAnswer sets up the broken path, with the key still saved and its record already stored.
 * Other tests make the key's write fail or restart the game on the same folder.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The registration key on the name screen: kept before the creation leaves, asked again, settled, spent.</summary>
public class NameRegistrationKeyTests
{
    private static SceneName Enter(TestGame g, string name)
    {
        g.Start("Name");
        g.Run(0.2f);
        var s = NameScene(g);
        // Digits are keys 0 to 9 and capitals follow from 10, so 'A' is btnKey10 and 'E' is
        // btnKey14. The comparison works because digits sort before letters.
        foreach (var c in name) g.Click("btnKey" + (c <= '9' ? c - '0' : c - 'A' + 10));
        g.Click("btnOk");
        return s;
    }

    /// <summary>
    /// Answered saves stay in the log and are filtered out, such as the completed creation after
    /// LostAnswer. Single throws unless exactly one save is waiting.
    /// </summary>
    private static ScriptedCloudStore.Call OnlySave(TestGame g) => Saves(g).Single(c => !c.Done);

    /// <summary>A registration of <paramref name="name"/> whose creation reached the store, its answer lost with the game.</summary>
    private static string LostAnswer(TestGame g, string name)
    {
        var key = RankingIds.NewRegistrationKey();
        SavedData.Seed(g, (PendingRegistration.SavedKey, key + " " + name));
        var made = new CloudRecord(RankingRecord.CloudClassName) { RegistrationKey = key };
        made.Set("name", name);
        // The empty callback drops the answer, so the record gets into the store while the device
        // learns no object id and still holds the key.
        g.Cloud.Save(made, _ => { });
        g.Cloud.Pending.Single().Complete();
        g.Step();
        return key;
    }

    [Fact]
    public void The_key_is_saved_before_the_creation_leaves_sent_with_it_and_forgotten_once_confirmed()
    {
        using var g = new TestGame();
        Enter(g, "ACE");
        Assert.Equal("", SavedData.Text(g, PendingRegistration.SavedKey));
        g.Cloud.Pending.Single().Complete(); // the check
        g.Step();
        var save = OnlySave(g);
        var kept = PendingRegistration.Read();
        Assert.Equal("ACE", kept!.Value.Name);
        Assert.Equal(kept.Value.Key, save.Record!.RegistrationKey);
        Assert.True(RankingIds.IsRegistrationKey(save.Record.RegistrationKey));
        save.Complete();
        g.Step();
        Assert.Null(PendingRegistration.Read());
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.NotEqual("", SavedData.Text(g, "objectid"));
    }

    [Fact]
    public void The_same_name_again_skips_the_check_and_the_store_answers_the_record_the_lost_answer_made()
    {
        using var g = new TestGame();
        var key = LostAnswer(g, "ACE");
        var s = Enter(g, "ACE");
        // No check (it would find the device's own record): the creation goes at once, with the same key.
        var save = Assert.Single(g.Cloud.Pending);
        Assert.Equal(ScriptedCloudStore.CallKind.Save, save.Kind);
        Assert.Equal(key, save.Record!.RegistrationKey);
        save.Complete();
        g.Step();
        // One row shows that the store matched the key of the second creation to the first record
        // instead of adding another or refusing the name.
        var record = Assert.Single(g.Cloud.Table);
        Assert.Equal(record.ObjectId, SavedData.Text(g, "objectid"));
        Assert.Equal("ACE", SavedData.Text(g, "name"));
        // The record may hold the scores of the first asking: they stay marked for the board to send.
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        Assert.Null(PendingRegistration.Read());
        Assert.DoesNotContain("TAKEN", s.txtMessage.Value);
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking"));
    }

    [Fact]
    public void Another_name_settles_the_waiting_key_first_and_renames_its_record_so_one_record_is_left()
    {
        using var g = new TestGame();
        var key = LostAnswer(g, "ACE");
        Enter(g, "BOB");
        g.Cloud.Pending.Single().Complete(); // the check: BOB is free
        g.Step();
        // BOB was checked first, yet the save that follows is for ACE: its key may stand for a
        // record, and creating BOB beside it would leave two.
        var create = OnlySave(g);
        Assert.Equal(key, create.Record!.RegistrationKey);
        Assert.Equal("ACE", create.Record.GetText("name")); // asked again exactly as first sent
        create.Complete();
        g.Step();
        var rename = OnlySave(g);
        Assert.Equal("BOB", rename.Record!.GetText("name"));
        Assert.Equal(SavedData.Text(g, "objectid"), rename.Record.ObjectId);
        rename.Complete();
        g.Step();
        var record = Assert.Single(g.Cloud.Table);
        Assert.Equal("BOB", record.GetText("name"));
        Assert.Equal(record.ObjectId, SavedData.Text(g, "objectid"));
        Assert.Equal("BOB", SavedData.Text(g, "name"));
        Assert.Null(PendingRegistration.Read());
    }

    [Fact]
    public void A_waiting_name_that_another_device_took_meanwhile_is_taken_and_its_key_is_spent()
    {
        using var g = new TestGame();
        SavedData.Seed(g, (PendingRegistration.SavedKey, RankingIds.NewRegistrationKey() + " ACE")); // never reached the store
        g.Cloud.Insert("ACE", 10, Code(1, 1), 1, Code(1, 1));
        var s = Enter(g, "ACE");
        // No check comes first, because the entered name equals the waiting one, so the clash
        // shows up in the save itself: the other ACE was stored without this key.
        OnlySave(g).Complete();
        g.Step();
        Assert.Equal("THAT NAME IS ALREADY TAKEN", s.txtMessage.Value);
        Assert.True(s.btnOk.AcceptsInput && s.btnKey[0].AcceptsInput);
        Assert.Null(PendingRegistration.Read());
        Assert.False(MenuTestKit.RunUntilScene(g, "Ranking", 2.5f));
        // The player picks another name: checked and created with a fresh key.
        g.Click("btnKeyBS");
        // The refused ACE is still in the entry: delete leaves AC, and key 33 is 'X', 23 letters
        // after 'A' plus 10.
        g.Click("btnKey33"); // "ACX"
        g.Click("btnOk");
        g.Cloud.Pending.Single().Complete();
        g.Step();
        OnlySave(g).Complete();
        g.Step();
        Assert.Equal(2, g.Cloud.Table.Count);
        Assert.Equal("ACX", SavedData.Text(g, "name"));
    }

    [Fact]
    public void A_key_that_cannot_be_saved_is_never_sent()
    {
        var failing = false;
        using var g = new TestGame(wrapPrefsFile: f => new FailingFile(f, () => failing));
        var s = Enter(g, "ACE");
        // Switched on once the check is out, so that the scene starts with a working file and the
        // write that fails is the one for the key.
        failing = true;
        g.Cloud.Pending.Single().Complete();
        g.Step();
        Assert.Empty(Saves(g));
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.False(MenuTestKit.RunUntilScene(g, "Ranking", 2.5f));
    }

    /// <summary>
    /// Passes calls on to the real file until the delegate, asked again at each write, says to
    /// fail. The throw comes before the inner call, so the old content stays.
    /// </summary>
    private sealed class FailingFile(IPrefsFile inner, Func<bool> failing) : IPrefsFile
    {
        public string? Read() => inner.Read();
        public void KeepAside() => inner.KeepAside();

        public void ReplaceAtomically(string text)
        {
            if (failing()) throw new IOException("No space left on device");
            inner.ReplaceAtomically(text);
        }
    }

    [Fact]
    public void A_waiting_key_is_carried_over_to_the_next_launch()
    {
        var dir = Directory.CreateTempSubdirectory("zelvaro-key-").FullName;
        try
        {
            string kept;
            using (var g = new TestGame(dataDir: dir))
            {
                Enter(g, "ACE");
                g.Cloud.Pending.Single().Complete();
                g.Step();
                kept = PendingRegistration.Read()!.Value.Key;
            }
            // The first game is disposed by its own block before this one opens the folder, with
            // its creation still unanswered. This one is disposed at the end of the try block,
            // ahead of the delete in finally.
            using var next = new TestGame(dataDir: dir);
            next.StartManagers();
            Assert.Equal(new PendingRegistration.Pending(kept, "ACE"), PendingRegistration.Read());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
