/*
 * Pins down how tagged label text is split into styled runs, and how a label caches those runs.
 * Describe flattens the parser's result into one compact string, so a table row can state source
 * and expected runs side by side. Further tests cover the plain text left once tags are removed,
 * and which label changes must show up in the runs.
 */
using System.Globalization;
using System.Text;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class TextMarkupTests
{
    // Runs written as text@size, then #RRGGBB for a colour tag, +b for bold, ~advance for monospace; "/" for a line break.
    static string Describe(string source, float baseSize = 30f)
    {
        var runs = TextMarkup.Parse(source, baseSize, Color.white);
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append('|');
            if (r.lineBreak) { sb.Append('/'); continue; }
            // A run is a slice of the source given by start and length, so its text is cut from
            // the original string. Invariant formatting keeps the decimal point the same on
            // machines with other regional settings.
            sb.Append(source, r.start, r.length).Append('@').Append(r.size.ToString("0.##", CultureInfo.InvariantCulture));
            // The base colour is left out, so a row shows a colour just where a tag set one.
            if (r.colorTag) sb.Append(r.color.ToHex());
            if (r.bold) sb.Append("+b");
            if (r.monospace > 0) sb.Append('~').Append(r.monospace.ToString("0.###", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    [Theory]
    // the dashboard, score and tier strings the game writes
    [InlineData("<size=40>123</size>\nKM/H", "123@40|/|KM/H@30")]
    [InlineData("<mspace=6.5>88</mspace>  KM/H", "88@30~0.65|  KM/H@30")]
    [InlineData("<mspace=9.5>1234</mspace>", "1234@30~0.95")]
    [InlineData("12<size=18>3</size>45", "12@30|3@18|45@30")]
    [InlineData("<color=#B50202>|||</color>", "|||@30#B50202")]
    [InlineData("<size=90%>x", "x@27")]
    [InlineData("GEAR\nN", "GEAR@30|/|N@30")]
    // nesting and overlapping tags
    [InlineData("<size=40>a<size=50%>b</size>c</size>d", "a@40|b@15|c@40|d@30")]
    [InlineData("<size=40><color=#FF0000>a</size>b</color>c", "a@40#FF0000|b@30#FF0000|c@30")]
    [InlineData("<color=#00FF00>g<color=#0000FF>b</color>g</color>", "g@30#00FF00|b@30#0000FF|g@30#00FF00")]
    [InlineData("<b>B</b>n", "B@30+b|n@30")]
    [InlineData("<size=+10>x</size><size=-10>y", "x@40|y@20")]
    [InlineData("<mspace=0.5em>7", "7@30~0.5")]
    [InlineData("<#F00>r", "r@30#FF0000")]
    [InlineData("<color=red>r", "r@30#FF0000")]
    [InlineData("<SIZE=20>up", "up@20")]
    [InlineData("a<br>b", "a@30|/|b@30")]
    [InlineData("a\r\nb", "a@30|/|b@30")]
    // what is not a tag stays text; closing tags with nothing open vanish
    [InlineData("<foo>bar", "<foo>bar@30")]
    [InlineData("a</color>b</size>c", "a@30|b@30|c@30")]
    [InlineData("a < b > c", "a < b > c@30")]
    [InlineData("x<size=abc>y", "x<size=abc>y@30")]
    [InlineData("x<color=#GG0000>y", "x<color=#GG0000>y@30")]
    [InlineData("x<size=40", "x<size=40@30")]
    [InlineData("<>", "<>@30")]
    [InlineData("<noparse><b></noparse>x", "<b>@30|x@30")]
    [InlineData("", "")]
    public void Runs(string source, string expected) => Assert.Equal(expected, Describe(source));

    [Theory]
    [InlineData("<mspace=9.5>1234</mspace>", "1234")]
    [InlineData("<size=40>123</size>\nKM/H", "123\nKM/H")]
    [InlineData("<foo>x</color>", "<foo>x")]
    public void StripTags(string source, string expected) => Assert.Equal(expected, TextMarkup.StripTags(source));

    [Fact]
    public void A_label_reparses_only_when_its_text_changes_and_keeps_its_colour_live()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var t = new GameObject("L").AddComponent<Text>();
        t.fontSize = 20f;
        t.text = "<size=200%>9</size> KM/H";
        var first = t.runs;
        Assert.Equal(40f, first[0].size);
        // Reading runs twice must return the same list object, which proves the parse was cached.
        Assert.Same(first, t.runs);
        t.fontSize = 10f;
        // Runs store finished sizes, so a new font size has to reach them although the text is
        // unchanged: 200% of 10 is 20.
        Assert.Equal(20f, t.runs[0].size);
        t.color = Color.red;
        Assert.False(t.runs[1].colorTag);   // drawn in the label's current colour
        Assert.Equal("9 KM/H", t.plainText);
    }
}
