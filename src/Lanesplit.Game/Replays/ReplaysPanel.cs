using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// The menu's replays dialog: the kept rides (the bests first) to watch again, a box to type a ride code into
/// and ride it, the ride of the day, and the switch for the ghost. The menu builds its look; this fills it.
/// </summary>
public sealed class ReplaysPanel : Behaviour
{
    public const int Rows = 6;
    const int MaxCodeLength = 24;

    public GameObject? dialog;
    public Transform? list;
    public Text? emptyText, codeText, messageText, dailyText;
    public Text? ghostText;
    /// <summary>Builds one row of the list: where it goes, its caption, whether it is a best, what watching it does.</summary>
    public Action<Transform, int, string, bool, Action>? makeRow;

    /// <summary>What the player has typed into the code box.</summary>
    public string typed = "";
    readonly List<GameObject> _rows = new();
    List<RideLibrary.Entry> _entries = new();

    public bool IsOpen => dialog != null && dialog && dialog.activeSelf;

    public void Open()
    {
        if (dialog == null) return;
        dialog.SetActive(true);
        // the back key closes this dialog, not the screen behind it
        returnButton.Instance?.SetBackHandler(BackKey);
        typed = "";
        Hud.SetText(messageText, "");
        Refresh();
    }

    public void Close()
    {
        if (dialog != null) dialog.SetActive(false);
        returnButton.Instance?.SetBackHandler(null);
    }

    bool BackKey()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    /// <summary>Fills the list with the kept rides and the texts with their state now.</summary>
    public void Refresh()
    {
        foreach (var r in _rows) if (r) GameObject.Destroy(r);
        _rows.Clear();
        _entries = RideLibrary.List();
        for (int i = 0; i < Math.Min(Rows, _entries.Count); i++)
        {
            var e = _entries[i];
            var rec = e.Recording;
            string caption = Caption(rec);
            var chosen = rec;
            if (list != null && makeRow != null)
            {
                int before = list.childCount;
                makeRow(list, i, caption, e.IsBest, () => Watch(chosen));
                if (list.childCount > before) _rows.Add(list.GetChild(list.childCount - 1).gameObject);
            }
        }
        if (emptyText != null) emptyText.gameObject.SetActive(_entries.Count == 0);
        var daily = RideCode.Daily(DateOnly.FromDateTime(Device.Now));
        Hud.SetText(dailyText, RideLibrary.ModeName(daily.Mode) + " · " + daily);
        ShowCode();
        ShowGhost();
    }

    /// <summary>"Time Trial · Phantom X · 25 Dec 14:03 · 1234 pts · 2.31 km".</summary>
    public static string Caption(RideRecording rec)
    {
        string when = rec.RecordedAtUtc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
        string what = rec.CareerLevel > 0 ? $"{RideLibrary.ModeName(rec.Mode)} L{rec.CareerLevel}" : RideLibrary.ModeName(rec.Mode);
        string km = rec.Result.DistanceKm > 0.005f ? " · " + rec.Result.DistanceKm.ToString("0.00", CultureInfo.InvariantCulture) + " km" : "";
        return $"{what} · {Content.Models.Bikes.BikeModels.DisplayName(rec.Bike)} · {when} · {(int)rec.Result.Score} pts{km}";
    }

    public IReadOnlyList<RideLibrary.Entry> Entries => _entries;

    public void Watch(RideRecording rec)
    {
        Close();
        ReplayDirector.Watch(rec);
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var input = Input.State;
        bool changed = false;
        foreach (var k in input.KeysDown)
        {
            char? c = k switch
            {
                >= Key.A and <= Key.Z => (char)('A' + (k - Key.A)),
                >= Key.Alpha0 and <= Key.Alpha9 => (char)('0' + (k - Key.Alpha0)),
                _ => null,
            };
            if (c is char ch && typed.Length < MaxCodeLength) { typed += ch; changed = true; }
            else if (k == Key.Backspace && typed.Length > 0) { typed = typed[..^1]; changed = true; }
        }
        if (changed) { Hud.SetText(messageText, ""); ShowCode(); }
    }

    void ShowCode()
    {
        if (codeText == null) return;
        if (typed.Length == 0)
        {
            codeText.text = GameTexts.Get(GameTexts.RideCodeHint);
            codeText.color = new Color(1f, 1f, 1f, 0.45f);
            return;
        }
        // in groups of four, as codes are written
        var shown = new System.Text.StringBuilder();
        for (int i = 0; i < typed.Length; i++)
        {
            if (i > 0 && i % 4 == 0) shown.Append('-');
            shown.Append(typed[i]);
        }
        codeText.text = shown.ToString();
        codeText.color = Color.white;
    }

    /// <summary>Rides the typed code; a code that is no ride says why.</summary>
    public void Button_RideCode()
    {
        var code = RideCode.Parse(typed, out var error);
        if (code == null) { Hud.SetText(messageText, RideCodeRides.Explain(error)); return; }
        Ride(code);
    }

    public void Button_DailyRide() => Ride(RideCode.Daily(DateOnly.FromDateTime(Device.Now)));

    void Ride(RideCode code)
    {
        if (RideCodeRides.Start(code) is string why) { Hud.SetText(messageText, why); return; }
        Close();
    }

    public void Button_Ghosts()
    {
        bool off = SettingsStore.GetInt(Keys.GhostsOff) == 1;
        SettingsStore.SetInt(Keys.GhostsOff, off ? 0 : 1);
        ShowGhost();
    }

    void ShowGhost() => Hud.SetText(ghostText, GameTexts.Get(SettingsStore.GetInt(Keys.GhostsOff) == 1 ? GameTexts.GhostsOff : GameTexts.GhostsOn));
}
