/*
 * Measures real screens of a running headless game and lists layout faults as text. Each test
 * brings the game to a screen and calls AllScreens, which goes through the languages and window
 * sizes, has Problems lay out and inspect the current UI, and lets Check add the findings to one
 * list. The test passes only if that list is still empty at the end. Problems works on
 * UiSystem.Current, so a host must be alive when it is called.
 */
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Lanesplit.Tests.MenuScreens;
using Xunit.Abstractions;
using L10n = Lanesplit.Game.Menu.Localization;

namespace Lanesplit.Tests.Layout;

/// <summary>
/// Every menu panel and the ride's HUD laid out at 16:9, 16:10, 21:9 and 4:3 in the five languages: no visible
/// text or control lies over another, no text runs out of its box or breaks inside a word, and nothing leaves
/// the screen.
/// </summary>
public class ScreenLayoutTests(ITestOutputHelper output)
{
    public static readonly Vector2[] Screens = [new(1920, 1080), new(1920, 1200), new(2560, 1080), new(1600, 1200)];

    /// <summary>
    /// Where is the control's or text's own transform. It serves to drop duplicates and to
    /// recognise nested items, while Name is only for messages.
    /// </summary>
    record Item(string Name, UiRect Rect, Transform Where, bool IsText);

    /// <summary>What is wrong with the screen as laid out for a window of <paramref name="screen"/> pixels.</summary>
    public static List<string> Problems(Vector2 screen, string where)
    {
        var ui = UiSystem.Current;
        // Layout must come first, because the rectangles read below are those worked out for this
        // window size.
        ui.Layout(screen);
        var problems = new List<string>();
        // Shared by all canvases, so items on different canvases are compared with each other. A
        // full-screen shade therefore also clears what earlier canvases added, which makes the
        // order of canvases and draw lists matter.
        var items = new List<Item>();
        foreach (var c in ui.Canvases)
        {
            var size = c.LayoutSize;
            foreach (var e in c.drawList)
            {
                if (e.graphic is not { } g) continue;
                // Effective opacity: a text of alpha 0.5 in a group of 0.08 comes to 0.04, under
                // the 0.05 limit below, and is not checked.
                float alpha = g.color.a * e.groupAlpha;
                // a shade over the whole screen (a dialog's backdrop): what lies under it is not to be read
                if (g is Image && alpha >= 0.4f && e.rect.width >= size.X * 0.95f && e.rect.height >= size.Y * 0.95f) { items.Clear(); continue; }
                if (g is not Text t || alpha < 0.05f || string.IsNullOrWhiteSpace(t.plainText) || e.clipped) continue;
                var laid = TextMeasure.Lay(t, e.rect);
                string name = Path(t.transform);
                // Text that does not fit is reported only for that; the broken-word check runs on
                // text that fits, so one text gives one of the two messages.
                if (!laid.Fits) problems.Add($"{where}: \"{t.plainText}\" ({name}) does not fit its box ({laid.Ink.width:0}×{laid.Ink.height:0} in {e.rect.width:0}×{e.rect.height:0})");
                else if (laid.BrokenInWord) problems.Add($"{where}: \"{t.plainText}\" ({name}) breaks inside a word");
                var ink = laid.Ink;
                // The edge is that of the canvas's layout size, not of the window in pixels, with
                // 2 units of slack.
                if (ink.x < -2f || ink.y < -2f || ink.xMax > size.X + 2f || ink.yMax > size.Y + 2f)
                    problems.Add($"{where}: \"{t.plainText}\" ({name}) is cut off by the edge of the screen");
                // a button's caption counts as the button
                items.Add(e.owner != null ? new Item(Path(e.owner.transform), Shrink(e.rect), e.owner.transform, false) : new Item(name + " \"" + Short(t.plainText) + "\"", ink, t.transform, true));
            }
            // Adds controls that no caption has entered yet, such as a button showing only a
            // picture. Controls that cannot be used at the moment are not added here.
            foreach (var s in c.controls)
                if (s.selectable.IsInteractable() && !items.Any(i => i.Where == s.selectable.transform))
                    items.Add(new Item(Path(s.selectable.transform), Shrink(s.rect), s.selectable.transform, false));
        }
        // one item per control
        var seen = new HashSet<Transform>();
        // Seen.Add returns false for a transform met before, so a control with two captions keeps
        // only its first entry. Texts skip this test and all stay.
        items = items.Where(i => i.IsText || seen.Add(i.Where)).ToList();
        for (int a = 0; a < items.Count; a++)
            for (int b = a + 1; b < items.Count; b++)
            {
                var (p, q) = (items[a], items[b]);
                // A text on its own control, or a control inside another, is meant to overlap and
                // is left out.
                if (p.Where == q.Where || Inside(p.Where, q.Where) || Inside(q.Where, p.Where)) continue;
                // The overlap is the smaller right edge minus the larger left edge, and is
                // negative when the two are apart. Spans 10 to 50 and 46 to 90 give 4. Both width
                // and height must exceed 3 to count, so items that merely touch along one side
                // pass.
                float w = MathF.Min(p.Rect.xMax, q.Rect.xMax) - MathF.Max(p.Rect.x, q.Rect.x);
                float h = MathF.Min(p.Rect.yMax, q.Rect.yMax) - MathF.Max(p.Rect.y, q.Rect.y);
                if (w > 3f && h > 3f) problems.Add($"{where}: {p.Name} and {q.Name} overlap ({w:0}×{h:0}) [{p.Rect.x:0},{p.Rect.y:0} {p.Rect.width:0}x{p.Rect.height:0} / {q.Rect.x:0},{q.Rect.y:0} {q.Rect.width:0}x{q.Rect.height:0}]");
            }
        return problems;
    }

    // a control's own rounded edge may touch its neighbour's
    static UiRect Shrink(UiRect r) => new(r.x + 2f, r.y + 2f, MathF.Max(0f, r.width - 4f), MathF.Max(0f, r.height - 4f));

    /// <summary>
    /// The walk starts at the child's parent, so a transform does not count as inside itself.
    /// </summary>
    static bool Inside(Transform child, Transform parent)
    {
        for (var t = child.parent; t != null; t = t.parent) if (t == parent) return true;
        return false;
    }

    /// <summary>
    /// Gives the parent's name and its own, but leaves out the parent when that is the canvas
    /// itself.
    /// </summary>
    static string Path(Transform t) => t.parent != null && t.parent.GetComponent<Canvas>() == null ? t.parent.gameObject.name + "/" + t.gameObject.name : t.gameObject.name;
    static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s;

    void Check(List<string> problems, string screenName, List<string> all)
    {
        // Repeats within one pass are added once, while the count written out includes them.
        foreach (var p in problems.Distinct()) all.Add(p);
        output.WriteLine($"{screenName}: {problems.Count} problems");
    }

    static IEnumerable<Language> Languages => L10n.SupportedLanguages;

    void AllScreens(Action<string> each, List<string> all, string screenName)
    {
        foreach (var lang in Languages)
        {
            // A frame runs after the switch and before measuring, so that texts updated by the
            // frame already show the new language.
            L10n.SetCurrentLanguage(lang);
            Engine.Current.Frame(1f / 60f);
            foreach (var screen in Screens)
                Check(Problems(screen, $"{screenName} {lang} {screen.X}x{screen.Y}"), screenName, all);
        }
        // The language is shared state, so it goes back to English before the test moves on to the
        // next screen.
        L10n.SetCurrentLanguage(Language.English);
        each(screenName);
    }

    [Fact]
    public void The_menu_panels_have_nothing_over_anything_else_at_every_shape_of_window_in_every_language()
    {
        var all = new List<string>();
        using var host = MenuScreens.Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 1000));
        // Taps start from wherever the previous call left the menu, so the order of the calls and
        // the Back steps between them form one path. Moving a line changes which buttons can be
        // reached.
        void Screen(string name, params string[] clicks)
        {
            foreach (var c in clicks) host.Tap(c, 1.5f);
            AllScreens(_ => { }, all, name);
        }
        Screen("main menu");
        Screen("garage", "Button_Garage");
        host.Back(); host.RunSeconds(1f);
        Screen("modes", "Button_Play");
        Screen("race options", "Button_Race");
        host.Back(); host.RunSeconds(1f);
        Screen("settings", "Button_Settings");
        Screen("keys and gamepad", "Button_ControlsPage");
        host.Back();
        Screen("display", "Button_DisplayPage");
        foreach (var p in all.Distinct().Take(80)) output.WriteLine(p);
        // The verdict rests on the whole list; only the first 12 distinct problems go into the
        // message, and up to 80 into the output.
        Assert.True(all.Count == 0, $"{all.Distinct().Count()} problems, the first: {string.Join("\n", all.Distinct().Take(12))}");
    }

    [Fact]
    public void The_ride_display_has_nothing_over_anything_else_at_every_shape_of_window_in_every_language()
    {
        var all = new List<string>();
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        VelocityManager.gameMode = GameModes.Race;
        VelocityManager.trafficLevel = 0;
        // Stored before the first frame. A dialog with a full-screen shade would make Problems
        // drop the items beneath it, and the ride display would go unchecked.
        SettingsStore.SetString(Keys.RaceDialogOK, Keys.DialogOKRaceToken);
        host.RunFrames(1);
        // at speed: the high-speed banner with its timer, the score and distance counting
        host.Input.SetKey(Key.Up, true);
        // The key stays down until the measuring is over, because AllScreens runs a frame for each
        // language and the bike must keep its speed.
        host.RunUntil(() => Lanesplit.Game.Bike.BikeControl.Instance!.speed > 125f, 40f);
        host.RunSeconds(1.5f);
        AllScreens(_ => { }, all, "ride");
        host.Input.SetKey(Key.Up, false);
        foreach (var p in all.Distinct().Take(80)) output.WriteLine(p);
        Assert.True(all.Count == 0, $"{all.Distinct().Count()} problems, the first: {string.Join("\n", all.Distinct().Take(12))}");
    }

    [Fact]
    public void The_city_ride_display_has_nothing_over_anything_else_at_every_shape_of_window_in_every_language()
    {
        var all = new List<string>();
        // CityRun brings its own host with the city ride. The three seconds with the key held get
        // the bike moving before the display is measured.
        using var run = new Lanesplit.Tests.CityTests.CityRun();
        run.Host.Input.SetKey(Key.Up, true);
        run.Host.RunSeconds(3f);
        AllScreens(_ => { }, all, "city");
        run.Host.Input.SetKey(Key.Up, false);
        Assert.True(all.Count == 0, $"{all.Distinct().Count()} problems, the first: {string.Join("\n", all.Distinct().Take(12))}");
    }
}
