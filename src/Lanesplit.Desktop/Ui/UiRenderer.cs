/*
 * Draws the 2D interface as one overlay pass on top of whatever the frame has already queued. Draw
 * lays out the canvases, switches off depth testing and culling, walks each canvas's draw list in
 * order, then adds hover and focus marks before restoring both states. Images go through
 * DrawImage, which settles fit, fill and clipping, then DrawShapeOrSprite, which turns them into
 * raylib primitives; text is handed to UiTextDrawer. The fonts and the Fan buffer are static and
 * shared by all calls. Because rlgl queues vertices, the batch is flushed around state changes,
 * and that order must be kept.
 */
using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using Color = Lanesplit.Platform.Color;
using Image = Lanesplit.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Desktop.Ui;

/// <summary>
/// Draws the UI canvases over the 3D picture: each active canvas in sorting order, its images (rectangles,
/// rounded panels, circles, rings, icons, fills) and labels (styled runs, outline or shadow), at the canvas's
/// scale for the window, then the keyboard focus. It allocates nothing per frame once warmed up.
/// </summary>
internal static unsafe class UiRenderer
{
    /// <summary>
    /// LoadFont leaves _regular set, with the built-in font as last resort, while _bold stays null
    /// when a font path was given or no bold face loads.
    /// </summary>
    static UiFont? _regular, _bold;
    static bool _loaded;
    /// <summary>
    /// Scratch points for RadialRect, reused to avoid allocation: one centre plus at most 95 rim
    /// points.
    /// </summary>
    static readonly Vector2[] Fan = new Vector2[96];

    internal static UiFont? RegularFont => _regular;

    /// <summary>Loads the UI font: the given file, else a system TrueType font, else raylib's built-in one.</summary>
    public static void LoadFont(string? fontPath)
    {
        // Frees the fonts of an earlier load first and clears both fields, which the null tests
        // below depend on.
        Unload();
        if (!string.IsNullOrWhiteSpace(fontPath))
        {
            _regular = UiFont.TryLoad(fontPath);
            if (_regular == null) Log.Warn($"The font '{fontPath}' could not be loaded (a .ttf or .otf file is needed); looking for a system font.");
        }
        // Candidates are produced lazily, so the search ends at the first file that loads and
        // later paths are not tried.
        if (_regular == null)
            foreach (var p in UiFont.SystemCandidates(false))
                if ((_regular = UiFont.TryLoad(p)) != null) break;
        if (_regular == null)
        {
            Log.Warn("No TrueType font found (install fonts-dejavu-core or pass --font PATH): using the built-in font, which cannot show Polish letters.");
            _regular = UiFont.BuiltInFont();
        }
        else
        {
            // A bold face only when it matches the regular one's family closely enough to look intended.
            if (string.IsNullOrWhiteSpace(fontPath))
                foreach (var p in UiFont.SystemCandidates(true))
                    if ((_bold = UiFont.TryLoad(p)) != null) break;
            Log.Info($"UI font: {_regular.Source}{(_bold != null ? " (bold: " + _bold.Source + ")" : "")}");
        }
        // Set even when only the built-in font was found, so Draw does not repeat the whole search
        // each frame.
        _loaded = true;
    }

    /// <summary>Draws every active canvas, scaled from the 1920×1080 reference to the window.</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        if (!_loaded) LoadFont(null);
        var ui = UiSystem.Current;
        var screen = new Vector2(screenWidth, screenHeight);
        // Layout must come before the loop, which reads each canvas's scale, draw list and control
        // rectangles for this window size.
        ui.Layout(screen);
        // Vertices queued so far are drawn now, while depth testing and culling still apply to
        // them; otherwise they would be drawn under the UI's state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            var canvases = ui.Canvases;
            for (int ci = 0; ci < canvases.Count; ci++)
            {
                var c = canvases[ci];
                float s = c.LayoutScale;
                var entries = c.drawList;
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    // An alpha of 0.002 is about half of one 8-bit step (0.002 × 255 = 0.51), so
                    // what is skipped here would hardly show.
                    if (e.graphic == null || e.groupAlpha <= 0.002f) continue;
                    var g = e.graphic;
                    // The y axis flips here: with scale 0.5 and a window 540 high, a rectangle at
                    // y 100 with height 50 gets its top at 540 - 150 × 0.5 = 465.
                    var rect = ToScreen(e.rect, s, screenHeight);
                    var tint = g.stateTint;
                    Rectangle? clip = null;
                    if (e.clipped)
                    {
                        var cr = ToScreen(e.clip, s, screenHeight);
                        // A null clip means unmasked, but a clip under half a pixel means fully
                        // hidden, so the entry is dropped rather than drawn without a mask.
                        if (cr.Width < 0.5f || cr.Height < 0.5f || !Overlaps(cr, rect)) continue;
                        clip = cr;
                    }
                    bool turned = MathF.Abs(e.rotation) > 0.01f;
                    if (turned)
                    {
                        // Turn about the pivot: counter-clockwise on screen for a positive angle.
                        Rlgl.DrawRenderBatchActive();
                        // Pairs with the PopMatrix below under the same flag; leaving the loop
                        // body between them would keep this rotation for later entries.
                        Rlgl.PushMatrix();
                        float px = e.pivot.X * s, py = screenHeight - e.pivot.Y * s;
                        Rlgl.Translatef(px, py, 0f);
                        Rlgl.Rotatef(-e.rotation, 0f, 0f, 1f);
                        // The three calls apply to a vertex in reverse: move the pivot to the
                        // origin, rotate, move back. The pivot itself therefore stays where it is.
                        Rlgl.Translatef(-px, -py, 0f);
                    }
                    // Images receive the clip instead of having it opened here, because a partial
                    // fill needs the scissor too and a second scissor replaces the first rather
                    // than nesting.
                    if (g is Image img) DrawImage(img, rect, tint, e.groupAlpha, s, clip);
                    else if (g is Text txt)
                    {
                        if (clip.HasValue) BeginClip(clip.Value);
                        UiTextDrawer.Draw(txt, rect, tint, e.groupAlpha, s, _regular!, _bold);
                        if (clip.HasValue) EndClip();
                    }
                    if (turned)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.PopMatrix();
                    }
                }
                // The mouse's control lights up; the keyboard's focus is a white ring with a dark edge, unlike the
                // warm glow that marks a chosen option.
                var hovered = ui.Hovered;
                var focused = ui.FocusDrawn ? ui.Focused : null;
                // Marks are drawn after the canvas's own entries, so they lie over its graphics
                // but under any canvas later in the list.
                if (hovered != null || focused != null)
                    for (int k = 0; k < c.controls.Count; k++)
                    {
                        var sel = c.controls[k].selectable;
                        if (sel != hovered && sel != focused) continue;
                        var r = ToScreen(c.controls[k].rect, s, screenHeight);
                        // The hover glow is dropped while the control is pressed. Hover and focus
                        // are tested separately, so one control can show both.
                        if (sel == hovered && !sel.isPressed)
                        {
                            Raylib.DrawRectangleRounded(r, Roundness(r, 18f * s), 8, new RColor(255, 255, 255, 46));
                            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, 18f * s), 8, MathF.Max(1f, 2f * s), new RColor(255, 255, 255, 150));
                        }
                        if (sel == focused)
                        {
                            float pad = 7f * s;
                            var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                            float w = MathF.Max(2f, 5f * s);
                            // The dark edge starts where the white ring ends. At scale 1 the
                            // ring's rectangle lies 7 pixels outside the control and the outer one
                            // 12, as raylib draws the border outwards.
                            var outer = new Rectangle(ring.X - w, ring.Y - w, ring.Width + 2 * w, ring.Height + 2 * w);
                            Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, 22f * s), 8, MathF.Max(1.5f, 3f * s), new RColor(10, 14, 22, 200));
                            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, 18f * s), 8, w, new RColor(255, 255, 255, 255));
                        }
                    }
            }
        }
        finally
        {
            // In the finally block so an exception cannot leave the 3D state switched off; the
            // flush comes first so queued UI is still drawn without depth testing.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    public static void Unload()
    {
        _regular?.Unload();
        _bold?.Unload();
        _regular = _bold = null;
        // The next Draw loads fonts again through LoadFont(null), so a path given earlier is not
        // remembered.
        _loaded = false;
    }

    // ---- helpers ----

    /// <summary>A canvas rectangle (y up, canvas units) as window pixels (y down).</summary>
    internal static Rectangle ToScreen(UiRect r, float s, int screenHeight) =>
        new(r.x * s, screenHeight - (r.y + r.height) * s, r.width * s, r.height * s);

    internal static RColor ToRaylib(Color c, float alpha = 1f)
    {
        // NaN is caught explicitly because Math.Clamp passes it through; other values saturate, so
        // 1.3 becomes 255.
        static byte B(float v) => (byte)(float.IsNaN(v) ? 0 : MathF.Round(Math.Clamp(v, 0f, 1f) * 255f));
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Disjoint rectangles give a zero size, not a negative one, which DrawImage then rejects
        // as too small.
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static void BeginClip(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    static void EndClip()
    {
        // The clipped shapes must leave the batch while the scissor is still active.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    static float Roundness(Rectangle r, float radiusPx)
    {
        float m = MathF.Min(r.Width, r.Height);
        // Converts a pixel radius to raylib's 0 to 1 roundness, a share of half the shorter side.
        // A 200×40 rectangle with radius 10 gives 0.5; radius 30 gives 1.5, held at 1, a pill
        // shape.
        return m <= 0f ? 0f : Math.Clamp(2f * radiusPx / m, 0f, 1f);
    }

    // ---- images ----

    static void DrawImage(Image img, Rectangle r, Color tint, float groupAlpha, float s, Rectangle? mask)
    {
        var c = img.color * tint;
        var col = ToRaylib(c, groupAlpha);
        // Also guards the aspect division below against a zero height.
        if (col.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        if (img.sprite != null && img.preserveAspect && img.sprite.aspect > 0f)
        {
            float want = img.sprite.aspect;
            // Shrinks the longer direction and centres the result: aspect 1 in 200×100 gives a
            // width of 100 shifted right by 50. This precedes the fill, so a fill fraction refers
            // to the fitted picture.
            if (r.Width / r.Height > want) { float w = r.Height * want; r.X += (r.Width - w) / 2f; r.Width = w; }
            else { float h = r.Width / want; r.Y += (r.Height - h) / 2f; r.Height = h; }
        }
        bool filled = img.type == ImageType.Filled;
        float fill = filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;

        if (filled && fill < 1f && img.fillMethod != FillMethod.Radial360)
        {
            // Cut the shape, not squeeze it: a rounded bar fills with its rounded end kept.
            var clip = r;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                clip.Width = r.Width * fill;
                // Origin 1 keeps the right end: width 200 at fill 0.25 leaves the last 50 pixels,
                // starting 150 in.
                if (img.fillOrigin == 1) clip.X = r.X + r.Width - clip.Width;
            }
            else
            {
                clip.Height = r.Height * fill;
                if (img.fillOrigin != 1) clip.Y = r.Y + r.Height - clip.Height;   // from the bottom
            }
            // Combined by hand because only one scissor rectangle is in force at a time.
            if (mask.HasValue) clip = Intersect(clip, mask.Value);
            if (clip.Width < 0.5f || clip.Height < 0.5f) return;
            BeginClip(clip);
            DrawShapeOrSprite(img, r, col, c, groupAlpha, s, 1f);
            EndClip();
            return;
        }
        if (mask.HasValue) BeginClip(mask.Value);
        DrawShapeOrSprite(img, r, col, c, groupAlpha, s, filled && img.fillMethod == FillMethod.Radial360 ? fill : 1f);
        if (mask.HasValue) EndClip();
    }

    static void DrawShapeOrSprite(Image img, Rectangle r, RColor col, Color c, float groupAlpha, float s, float radial)
    {
        if (img.sprite != null)
        {
            // A sprite takes precedence over the image's shape. It gets the unconverted colour
            // because each part multiplies in its own before rounding to bytes.
            DrawSprite(img.sprite, r, c, groupAlpha);
            return;
        }
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        RadialAngles(img, radial, out float a0, out float a1);
        switch (img.shape)
        {
            case UiShape.Circle:
                if (radial >= 1f) Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments(radius), col);
                else Raylib.DrawCircleSector(centre, radius, a0, a1, Segments(radius), col);
                break;
            case UiShape.Ring:
                // Thickness is a share of the radius: 0.25 of radius 40 gives an inner radius of
                // 30, and 1 gives a solid disc.
                float inner = radius * (1f - Math.Clamp(img.ringThickness, 0.01f, 1f));
                Raylib.DrawRing(centre, inner, radius, radial >= 1f ? 0f : a0, radial >= 1f ? 360f : a1, Segments(radius), col);
                break;
            // A partial sweep of a rounded rectangle falls to the default case, where RadialRect
            // draws it with square corners.
            case UiShape.RoundedRect when radial >= 1f:
                Raylib.DrawRectangleRounded(r, Roundness(r, img.cornerRadius * s), 8, col);
                break;
            default:
                if (radial >= 1f) Raylib.DrawRectangleRec(r, col);
                else RadialRect(r, a0, a1, col);
                break;
        }
    }

    /// <summary>
    /// Scales detail with size in pixels: radius 20 gets the minimum of 16, radius 100 gets 60, and
    /// 150 or more gets 90.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 16, 90);

    /// <summary>Start and end angles (raylib degrees: 0 is right, 90 is down on screen) of a radial fill.</summary>
    static void RadialAngles(Image img, float fill, out float a0, out float a1)
    {
        // Origins 1, 2 and 3 start at the right, top and left; any other value starts at the
        // bottom.
        float origin = img.fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * fill;
        // Angles grow clockwise on screen because y points down. From the top, a quarter fill runs
        // 270 to 360 clockwise, or 180 to 270 the other way; a0 stays the smaller.
        if (img.fillClockwise) { a0 = origin; a1 = origin + sweep; }
        else { a0 = origin - sweep; a1 = origin; }
    }

    /// <summary>A rectangle swept round its centre from <paramref name="a0"/> to <paramref name="a1"/>.</summary>
    static void RadialRect(Rectangle r, float a0, float a1, RColor col)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // One slice per 6 degrees, so a quarter turn takes 15; the upper limit leaves room in Fan
        // for the centre and the closing rim point.
        int n = Math.Clamp((int)MathF.Ceiling((a1 - a0) / 6f), 1, Fan.Length - 2);
        Fan[0] = centre;
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Walk the ray out to the rectangle's edge.
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.Width / 2f / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.Height / 2f / MathF.Abs(d.Y);
            // The nearer of the two edge distances is where the ray leaves: in a 100×40 rectangle,
            // angle 0 stops at 50 and angle 90 at 20.
            Fan[i + 1] = centre + d * MathF.Min(tx, ty);
        }
        // Rim points run clockwise on screen, so the later one is passed first to give raylib its
        // counter-clockwise order.
        for (int i = 1; i <= n; i++) Raylib.DrawTriangle(Fan[0], Fan[i + 1], Fan[i], col);
    }

    static void DrawSprite(Sprite sprite, Rectangle r, Color c, float groupAlpha)
    {
        // Part sizes scale by the shorter side, so circles stay round and strokes even when the
        // rectangle is not square.
        float m = MathF.Min(r.Width, r.Height);
        // Maps sprite space, where (0,0) is bottom left and (1,1) top right, to window pixels.
        Vector2 P(Vector2 p) => new(r.X + p.X * r.Width, r.Y + (1f - p.Y) * r.Height);
        var parts = sprite.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var col = ToRaylib(c * part.color, groupAlpha);
            switch (part.kind)
            {
                case SpriteShape.Rect:
                case SpriteShape.RoundedRect:
                    // Here a is the bottom-left corner and b the size, so the top is a.Y + b.Y. In
                    // a 100×100 rectangle, a (0.2, 0.1) with b (0.5, 0.3) spans 60 to 90 down from
                    // the top.
                    var lo = P(new Vector2(part.a.X, part.a.Y + part.b.Y));
                    var rr = new Rectangle(lo.X, lo.Y, part.b.X * r.Width, part.b.Y * r.Height);
                    if (part.kind == SpriteShape.Rect) Raylib.DrawRectangleRec(rr, col);
                    else Raylib.DrawRectangleRounded(rr, Roundness(rr, part.size * m), 8, col);
                    break;
                case SpriteShape.Circle:
                    Raylib.DrawCircleSector(P(part.a), part.size * m, 0f, 360f, Segments(part.size * m), col);
                    break;
                case SpriteShape.Ring:
                    float outer = part.size * m;
                    Raylib.DrawRing(P(part.a), outer * (1f - Math.Clamp(part.thickness, 0.01f, 1f)), outer, 0f, 360f, Segments(outer), col);
                    break;
                case SpriteShape.Line:
                    var a = P(part.a);
                    var b = P(part.b);
                    // Thin strokes are held at one pixel so small icons keep their lines.
                    float w = MathF.Max(1f, part.size * m);
                    Raylib.DrawLineEx(a, b, w, col);
                    Raylib.DrawCircleV(a, w / 2f, col);   // round caps, so strokes join cleanly
                    Raylib.DrawCircleV(b, w / 2f, col);
                    break;
                case SpriteShape.Triangle:
                    // Culling is off during Draw, so the triangle shows whichever way its corners
                    // are ordered.
                    Raylib.DrawTriangle(P(part.a), P(part.b), P(part.c), col);
                    break;
            }
        }
    }
}
