/*
 * Checks the word tables of the five languages against each other, the WordIDs enum and the
 * garage's bike and outfit tables. WordsOf parses one language's resource into an array whose
 * index is the number of the word's id, so texts of two languages are compared by position.
 * TagFault and Tags examine the markup inside a text. The last tests cover reading a word by
 * language and parsing damaged files.
 */
using System.Text.RegularExpressions;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;

namespace Lanesplit.Tests.Menu.Localization;

public class TextsTests
{
    public static TheoryData<Language> Languages => new() { Language.English, Language.Indonesian, Language.Polish, Language.Portuguese, Language.Spanish };

    /// <summary>
    /// Parses the file directly, without going through GetText, so a word the file lacks shows up
    /// as a blank instead of being hidden by the English one.
    /// </summary>
    static string[] WordsOf(Language language)
    {
        string source = $"Texts/{language}.json";
        return Game.Menu.Localization.ParseWords(DataResource.ReadText(source), source);
    }

    /// <summary>
    /// Group 1 is the slash of a closing tag, group 2 the name and group 3 an optional value:
    /// "&lt;size=20&gt;" gives "", "size" and "=20".
    /// </summary>
    static readonly Regex Tag = new(@"<(/?)([a-zA-Z]+)(=[^>]*)?>");

    /// <summary>Null when every tag closes in order, else the first fault.</summary>
    static string? TagFault(string text)
    {
        // Open tags wait on a stack, so they must close in reverse order. In "<b><i></b>" the
        // closing b pops i, and the fault is "</b> closes nothing".
        var open = new Stack<string>();
        foreach (Match m in Tag.Matches(text))
        {
            string name = m.Groups[2].Value;
            if (m.Groups[1].Value == "") open.Push(name);
            else if (open.Count == 0 || open.Pop() != name) return $"</{name}> closes nothing";
        }
        return open.Count == 0 ? null : $"<{open.Peek()}> is never closed";
    }

    /// <summary>
    /// Whole tags, values included, in sorted order: a translation may move its tags about but must
    /// keep the same ones, as often as English has them.
    /// </summary>
    static IEnumerable<string> Tags(string text) => Tag.Matches(text).Select(m => m.Value).Order();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_word_has_a_text_with_balanced_tags_like_the_English(Language language)
    {
        var words = WordsOf(language);
        var english = WordsOf(Language.English);
        Assert.Equal(164, words.Length);
        for (int i = 0; i < words.Length; i++)
        {
            var id = (WordIDs)i;
            Assert.False(string.IsNullOrWhiteSpace(words[i]), $"{language}: {id} has no text");
            Assert.True(TagFault(words[i]) == null, $"{language}: {id}: {TagFault(words[i])}");
            Assert.True(Tags(english[i]).SequenceEqual(Tags(words[i])), $"{language}: {id} does not carry the English tags");
            // Catches a stray "<" that the pattern does not see as a tag and TagFault therefore
            // passes over.
            Assert.DoesNotContain('<', Platform.TextMarkup.StripTags(words[i]));
            Assert.True(words[i].Length <= 160, $"{language}: {id} is too long for its label");
        }
    }

    [Fact]
    public void Translations_are_not_left_in_English()
    {
        var english = WordsOf(Language.English);
        foreach (var language in new[] { Language.Indonesian, Language.Polish, Language.Portuguese, Language.Spanish })
        {
            var words = WordsOf(language);
            int same = Enumerable.Range(0, words.Length).Count(i => words[i] == english[i]);
            // Bike names, "OK", "VIP", "COMBO" and the like stay as they are; real sentences never do.
            Assert.True(same < 20, $"{language}: {same} words identical to English");
            Assert.NotEqual(english[(int)WordIDs.mQuitDescription_TX], words[(int)WordIDs.mQuitDescription_TX]);
        }
    }

    [Fact]
    public void Word_ids_keep_their_numbers()
    {
        Assert.Equal(0, (int)WordIDs.mMenuPlay_BT);
        Assert.Equal(54, (int)WordIDs.mBikeName_0);
        Assert.Equal(64, (int)WordIDs.mSkinsName_0);
        Assert.Equal(127, (int)WordIDs.mBikeName_8);
        Assert.Equal(136, (int)WordIDs.mBuyRVtomorrow_BT);
        Assert.Equal(138, (int)WordIDs.rTutorialCloseDescription_TX);
        Assert.Equal(163, (int)WordIDs.mPrivacyVendraPolicy_TX);
        // The values must run from 0 to 163 with no gap or duplicate, because the numbers index
        // the word arrays. A word inserted in the middle would shift the ones after it and fail
        // here.
        Assert.Equal(Enumerable.Range(0, 164), Enum.GetValues<WordIDs>().Select(w => (int)w));
    }

    [Fact]
    public void English_names_of_bikes_and_outfits_match_the_garage_tables()
    {
        var english = WordsOf(Language.English);
        Assert.All(Bikes.All, b => Assert.Equal(b.Name, english[(int)b.NameWord]));
        Assert.All(Skins.All, s => Assert.Equal(s.Name, english[(int)s.NameWord]));
    }

    [Fact]
    public void Current_language_names_itself_in_its_own_language()
    {
        var expected = new Dictionary<Language, string>
        {
            [Language.English] = "English",
            [Language.Indonesian] = "Bahasa Indonesia",
            [Language.Polish] = "Polski",
            [Language.Portuguese] = "Português",
            [Language.Spanish] = "Español",
        };
        // The language is passed in, so the current one need not change.
        foreach (var (language, name) in expected)
            Assert.Equal(name, Game.Menu.Localization.GetText(WordIDs.mSettingsCurrentLang_TX, language));
    }

    [Fact]
    public void A_damaged_language_file_falls_back_to_English_words_and_says_so()
    {
        // One good word, one unknown name and one value that is not a string: only the good word
        // is kept, and the log names the file and the trouble.
        var words = Game.Menu.Localization.ParseWords("{\"mMenuPlay_BT\": \"X\", \"nonsense\": \"Y\", \"mMenuExit_BT\": 5}", "broken-words.json");
        Assert.Equal("X", words[0]);
        Assert.True(string.IsNullOrEmpty(words[(int)WordIDs.mMenuExit_BT]));
        Assert.Contains(Platform.Log.Recent, l => l.Contains("broken-words.json") && l.Contains("nonsense"));
        Assert.Contains(Platform.Log.Recent, l => l.Contains("broken-words.json") && l.Contains("English stands in"));
        // Text that is not JSON at all still gives an array, with null in its places, and throws
        // nothing.
        Assert.All(Game.Menu.Localization.ParseWords("{ oops", "broken-words.json"), w => Assert.Null(w));
    }
}
