/*
 * Checks that the set of code points gathered from the game's and the host's assemblies covers
 * texts the player can see. The set comes from the string literals in the assembly files plus
 * whole ranges such as digits and kana. The last two tests look at the gathering itself: how text
 * is split into code points, and where the literals are read when an assembly has no file of its
 * own.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Desktop;

/// <summary>The font atlas is loaded with the characters the game can show; a missing one would draw as '?'.</summary>
public class RenderingGlyphTests
{
    /// <summary>
    /// Built once and shared, since it means going through two assemblies. The tests just read it.
    /// </summary>
    private static readonly HashSet<int> Set = GlyphSet.Collect(typeof(GameScenes).Assembly, typeof(GameHost).Assembly).ToHashSet();

    [Theory]
    [InlineData("タイトルに戻りますか？")]
    [InlineData("広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。")]
    [InlineData("いいえ はい")]
    [InlineData("LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n")]
    public void The_texts_of_the_dialogs_in_both_languages_have_their_glyphs(string text)
    {
        // Line breaks lie below 0x20 and need no glyph. Going char by char is enough here, as
        // these texts hold no surrogate pairs.
        var missing = text.Where(c => c >= 0x20 && !Set.Contains(c)).ToArray();
        Assert.True(missing.Length == 0, "missing: " + new string(missing));
    }

    [Fact]
    public void Texts_built_at_run_time_from_the_game_s_own_words_are_covered()
    {
        foreach (var ja in (bool[])[true, false])
            foreach (var c in CreditDialogs.LoginBonusTitle(ja) + CreditDialogs.LoginBonusMessage(ja))
                Assert.Contains((int)c, Set);
        // Digits, punctuation and the kana come in whole, for scores and names typed later.
        Assert.All("0123456789x:%+-!?".Select(c => (int)c), c => Assert.Contains(c, Set));
        Assert.Contains((int)'ゔ', Set);
        Assert.Contains((int)'ー', Set);
    }

    [Fact]
    public void Surrogate_pairs_become_one_codepoint_and_control_characters_none()
    {
        var set = new SortedSet<int>();
        GlyphSet.AddText(set, "a\n😀\tb");
        // The emoji is two chars in the string but one entry here. The sorted set gives its values
        // in ascending order, which the expected list follows.
        Assert.Equal([(int)'a', (int)'b', 0x1F600], set);
    }

    [Fact]
    public void Without_an_assembly_file_the_literals_come_from_the_copy_a_native_build_keeps()
    {
        var game = typeof(GameScenes).Assembly;
        var dir = Path.Combine(Path.GetTempPath(), "zelvaro-literals-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An empty location is what an assembly without a file reports. With no copy in the
            // folder yet, the answer must be null rather than a path that doesn't exist.
            Assert.Null(GlyphSet.AssemblyFile("", "Zelvaro.Game", dir));
            Directory.CreateDirectory(Path.Combine(dir, GlyphSet.LiteralsFolder));
            File.Copy(game.Location, Path.Combine(dir, GlyphSet.LiteralsFolder, "Zelvaro.Game.dll"));
            var copy = GlyphSet.AssemblyFile("", "Zelvaro.Game", dir);
            Assert.NotNull(copy);
            var literals = GlyphSet.Literals(copy).ToList();
            Assert.Contains("LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n", literals);
            // The same literals in the same order, whether read through the loaded assembly or
            // from the copy's path.
            Assert.Equal(GlyphSet.Literals(game), literals);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
