#pragma warning disable CS8981
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// Holds the three theme scenery sets (city, desert, green). The race manager shows the ride's theme; when
/// no manager has shown one by the first frame, the ride's theme setting is shown here.
/// </summary>
public sealed class levelThemes : Behaviour
{
    public GameObject?[] Themes = new GameObject?[3];

    /// <summary>The theme shown (1 city, 2 desert, 3 green), 0 before any.</summary>
    public int shown { get; private set; }

    bool _checked;

    public override void LateUpdate()
    {
        if (_checked) return;
        _checked = true;
        for (int i = 0; i < Themes.Length; i++)
            if (Themes[i] != null && Themes[i]!.activeSelf) { Show(i + 1); return; }
        int id = VelocityManager.levelTheme;
        if (id < 1 || id > 3) id = GameRandom.Range(1, 4);
        Show(id);
    }

    /// <summary>Hides every set and shows set <paramref name="id"/> − 1 (1 city, 2 desert, 3 green).</summary>
    public void Show(int id)
    {
        for (int i = 0; i < Themes.Length; i++)
            if (Themes[i] != null) Themes[i]!.SetActive(i == id - 1);
        shown = id >= 1 && id <= Themes.Length ? id : 0;
        // The roadside buildings belong to the theme too.
        if (shown != 0) EnvironmentSpawner.Instance?.Use_Theme(shown);
    }

    /// <summary>The theme a set shows, by looking at which one is on.</summary>
    public int ActiveTheme()
    {
        for (int i = 0; i < Themes.Length; i++)
            if (Themes[i] != null && Themes[i]!.activeSelf) return i + 1;
        return 0;
    }
}
