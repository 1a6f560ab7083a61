/*
 * Checks the thirteen rider outfits: the shipped table, the lookups from a stored id, the setting
 * keys that mark the chosen outfit, and the repairs made by Skins.Parse. Ids run from 0 to 12,
 * while numbers and setting keys run from 1 to 13, and several tests guard that shift by one.
 * Repairs are recognised by log lines carrying the source name given to Parse.
 */
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class SkinsTests
{
    [Fact]
    public void Thirteen_outfits_load_without_repairs_with_the_fixed_model_split()
    {
        int before = Log.Recent.Count(l => l.Contains("skins.json"));
        var all = Skins.Parse(DataResource.ReadText(Skins.ResourceName), "skins.json");
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("skins.json")));
        Assert.Equal(Enumerable.Range(0, 13), all.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(1, 13), all.Select(s => s.Number));
        // The model does not follow from the Female flag: both CityRider outfits are listed here,
        // but only id 4 is female.
        Assert.Equal(new[] { 3, 4 }, all.Where(s => s.Model == RiderModel.CityRider).Select(s => s.Id));
        Assert.Equal(new[] { 1, 4, 8, 10, 11, 12 }, all.Where(s => s.Female).Select(s => s.Id));
        Assert.Equal(0, all[0].Price);
        for (int i = 1; i < all.Count; i++) Assert.True(all[i].Price > all[i - 1].Price);
    }

    [Fact]
    public void Outfits_look_distinct()
    {
        var all = Skins.All;
        // The three colours are compared as a set, so two outfits may share a jacket or a helmet,
        // but not all three.
        Assert.Equal(13, all.Select(s => (s.Palette.Jacket, s.Palette.Helmet, s.Palette.Trousers)).Distinct().Count());
        Assert.Equal(13, all.Select(s => s.Name).Distinct().Count());
    }

    /// <summary>
    /// Id 12 is the last valid one. 13 gives 0 and not 12, so a bad id never lands on a dearer
    /// outfit.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(13, 0)]
    [InlineData(int.MinValue, 0)]
    public void Stored_ids_outside_the_shop_fall_back_to_the_first_outfit(int stored, int expected)
    {
        Assert.Equal(expected, Skins.SafeId(stored));
        Assert.Equal(expected, Skins.GetOrDefault(stored).Id);
    }

    [Theory]
    [InlineData(0, "1_choosed", "1ch", WordIDs.mSkinsName_0)]
    [InlineData(12, "13_choosed", "13ch", WordIDs.mSkinsName_12)]
    public void Keys_and_words_follow_the_id(int id, string key, string token, WordIDs word)
    {
        // Key and token use id + 1, while the word uses the id itself: id 12 gives "13_choosed"
        // but mSkinsName_12.
        Assert.Equal(key, Skins.ChosenKey(id));
        Assert.Equal(token, Skins.ChosenToken(id));
        Assert.Equal(word, Skins.NameWord(id));
    }

    [Fact]
    public void The_first_chosen_key_wins_and_none_means_the_first_outfit()
    {
        Assert.Equal(0, Skins.FindChosen(_ => false));
        // FindChosen asks about keys through the function it is given. "6_choosed" belongs to id 5
        // and "9_choosed" to id 8, and the lower id wins.
        Assert.Equal(5, Skins.FindChosen(k => k is "6_choosed" or "9_choosed"));
    }

    /// <summary>
    /// The last row is valid JSON, but its outfit has an empty name, which must be reported too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{{{")]
    [InlineData("{\"skins\": [{\"id\": 2, \"name\": \"\", \"price\": 10}]}")]
    public void Missing_or_damaged_tables_give_thirteen_outfits_and_say_so(string? json)
    {
        var all = Skins.Parse(json, "broken-skins.json");
        Assert.Equal(13, all.Count);
        // The model split has to hold even when no table can be read, so it cannot depend on the
        // file.
        Assert.Equal(new[] { 3, 4 }, all.Where(s => s.Model == RiderModel.CityRider).Select(s => s.Id));
        Assert.Contains(Log.Recent, l => l.Contains("broken-skins.json"));
    }

    [Fact]
    public void A_bad_colour_is_replaced_and_named()
    {
        // The sound jacket colour must survive beside the bad helmet: #FF0000 becomes (1, 0, 0),
        // and the log names the helmet.
        var all = Skins.Parse("{\"skins\": [{\"id\": 1, \"name\": \"A\", \"price\": 10, \"colors\": {\"jacket\": \"#FF0000\", \"helmet\": \"shiny\"}}]}", "colour-skins.json");
        Assert.Equal(new Color(1, 0, 0), all[1].Palette.Jacket);
        Assert.Contains(Log.Recent, l => l.Contains("colour-skins.json") && l.Contains("helmet"));
    }
}
