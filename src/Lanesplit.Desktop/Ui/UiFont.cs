using System.Diagnostics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop.Ui;

/// <summary>
/// A TrueType face loaded into a glyph atlas with the letters the game's languages need (Latin-1 and Latin
/// Extended-A, so Polish reads right), plus a codepoint → glyph table so measuring text costs no native call.
/// </summary>
internal sealed unsafe class UiFont
{
    public const int AtlasSize = 72;

    public Font Font;
    public bool BuiltIn;
    public string Source = "";
    int[] _glyphOf = Array.Empty<int>();
    float[] _advance = Array.Empty<float>();
    int _fallback;

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the punctuation our texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605 });
        return list.ToArray();
    }

    public static UiFont? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext != ".ttf" && ext != ".otf") return null;
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount <= 0 || font.Texture.Id == 0) return null;
            // Mipmaps keep small labels crisp when the big atlas is drawn small; trilinear blends them.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            var f = new UiFont { Font = font, Source = path };
            f.BuildTable();
            return f;
        }
        catch (Exception e)
        {
            Log.Warn($"UI font {path} could not be loaded: {e.Message}");
            return null;
        }
    }

    public static UiFont BuiltInFont()
    {
        var f = new UiFont { Font = Raylib.GetFontDefault(), BuiltIn = true, Source = "built-in" };
        f.BuildTable();
        return f;
    }

    void BuildTable()
    {
        int max = 0;
        for (int i = 0; i < Font.GlyphCount; i++) max = Math.Max(max, Font.Glyphs[i].Value);
        _glyphOf = new int[max + 1];
        Array.Fill(_glyphOf, -1);
        _advance = new float[Font.GlyphCount];
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int v = Font.Glyphs[i].Value;
            if (v >= 0) _glyphOf[v] = i;
            float adv = Font.Glyphs[i].AdvanceX;
            _advance[i] = adv != 0 ? adv : Font.Recs[i].Width;
        }
        _fallback = '?' < _glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    public bool Has(int cp) => cp >= 0 && cp < _glyphOf.Length && _glyphOf[cp] >= 0;

    /// <summary>Advance of a codepoint at <paramref name="pixelSize"/>.</summary>
    public float Advance(int cp, float pixelSize)
    {
        int g = cp >= 0 && cp < _glyphOf.Length ? _glyphOf[cp] : -1;
        if (g < 0) g = _fallback;
        float adv = _advance[g] * pixelSize / Math.Max(1, Font.BaseSize);
        // The built-in bitmap font has no side bearings: raylib spaces it by a tenth of the size.
        return BuiltIn ? adv + pixelSize * 0.1f : adv;
    }

    public void Unload()
    {
        if (!BuiltIn && Font.Texture.Id != 0) Raylib.UnloadFont(Font);
        Font = default;
    }

    // ---- finding a face on this machine ----

    /// <summary>Candidate files for a regular (or bold) sans face: fontconfig first, then well-known paths.</summary>
    public static IEnumerable<string> SystemCandidates(bool bold)
    {
        var fc = FcMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        if (fc != null) yield return fc;
        string[] linux = bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
                "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
                "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
                "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
                "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Regular.ttf" };
        foreach (var p in linux) yield return p;
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(win)) win = @"C:\Windows\Fonts";
        foreach (var n in bold ? new[] { "segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf" } : new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf" })
            yield return Path.Combine(win, n);
        foreach (var p in bold
            ? new[] { "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf" }
            : new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Verdana.ttf" })
            yield return p;
    }

    static string? FcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            var file = output.Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch
        {
            return null;   // no fontconfig on this machine: the well-known paths follow
        }
    }
}
