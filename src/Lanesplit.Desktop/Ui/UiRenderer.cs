namespace Lanesplit.Desktop.Ui;

/// <summary>Draws the UI canvases over the 3D picture. (First cut: the UI layer fills this in.)</summary>
internal static class UiRenderer
{
    /// <summary>Loads the UI font: the given file, else a system TrueType font, else raylib's built-in one.</summary>
    public static void LoadFont(string? fontPath) { }

    /// <summary>Draws every active canvas, scaled from the 1920×1080 reference to the window.</summary>
    public static void Draw(int screenWidth, int screenHeight) { }

    public static void Unload() { }
}
