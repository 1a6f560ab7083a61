using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>One thing drawn (or a bare hit area) in a canvas's draw order, as the last layout left it.</summary>
public struct UiEntry
{
    /// <summary>Null for the hit area of a control without a graphic of its own.</summary>
    public Graphic? graphic;
    /// <summary>The innermost control this entry belongs to (null: it only covers).</summary>
    public Selectable? owner;
    /// <summary>Canvas units, y up.</summary>
    public UiRect rect;
    /// <summary>Product of the canvas-group alphas above it.</summary>
    public float groupAlpha;
    public bool raycast;
    /// <summary>The scroll view it sits in (null: none).</summary>
    public ScrollRect? scroll;
    /// <summary>The element's own turn about its pivot, degrees counter-clockwise (drawing only: the hit area stays upright).</summary>
    public float rotation;
    /// <summary>The point it turns about, canvas units.</summary>
    public Vector2 pivot;
    /// <summary>Drawing and the pointer are cut to <see cref="clip"/> (a mask above it).</summary>
    public bool clipped;
    public UiRect clip;
}

/// <summary>A control laid out on a canvas, with its rectangle in canvas units.</summary>
public struct UiSelectableEntry
{
    public Selectable selectable;
    public UiRect rect;
}

/// <summary>
/// The engine's UI pass: lays out the active canvases, hit-tests the pointer and touches top-most first,
/// hands presses, holds, releases, clicks and drags to the controls, and moves a keyboard/gamepad focus
/// between buttons. One per engine; it runs once a frame before the behaviours' Update.
/// </summary>
public sealed class UiSystem
{
    static UiSystem? _current;

    /// <summary>The UI of the running engine.</summary>
    public static UiSystem Current
    {
        get
        {
            var e = Engine.Current;
            if (_current == null || _current._engine != e) _current = new UiSystem(e);
            return _current;
        }
    }

    readonly Engine _engine;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<UiSelectableEntry> _navCandidates = new();
    readonly List<Pointer> _pointers = new();
    int _registrations;
    int _syntheticIds = -1000;
    Vector2 _screen = new(1920f, 1080f);

    struct Pointer
    {
        public int id;
        public Selectable? selectable;
        /// <summary>The scroll view under the press: moving far enough turns the press into a drag of it.</summary>
        public ScrollRect? scroll;
        public bool scrolling;
        public Vector2 startPixel, lastPixel;
        /// <summary>Name given to <see cref="GameHost.Press"/>, for the matching release.</summary>
        public string? hostName;
    }

    /// <summary>The control with the keyboard/gamepad focus (null: none).</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>The focus is shown (it was moved by keys, not by the pointer).</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>The control under the mouse.</summary>
    public Selectable? Hovered { get; private set; }
    /// <summary>Why the last <see cref="Click"/>, <see cref="Press"/> or <see cref="Release"/> failed.</summary>
    public string LastFailure { get; private set; } = "";

    UiSystem(Engine engine)
    {
        _engine = engine;
        engine.AfterPhysicsHooks.Add(_ =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            ProcessInput();
            _engine.Sections.Add(FrameSections.Ui, System.Diagnostics.Stopwatch.GetTimestamp() - started);
        });
        engine.ResetHooks.Add(ResetPointers);
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        // A switched-off canvas keeps its place in the drawing order for when it comes back; only a destroyed one leaves.
    }

    /// <summary>A destroyed canvas leaves the UI, so nothing of its scene is kept alive by it.</summary>
    internal void Forget(Canvas c)
    {
        _canvases.Remove(c);
        _sorted.Remove(c);
        if (Focused != null && UiLayout.RootCanvasOf(Focused.transform) == c) Focused = null;
        if (Hovered != null && UiLayout.RootCanvasOf(Hovered.transform) == c) Hovered = null;
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].selectable is { } sel && (!sel || UiLayout.RootCanvasOf(sel.transform) == c)) _pointers.RemoveAt(i);
    }

    void ResetPointers()
    {
        KeysTaken = null;
        _pointers.Clear();
        Focused = null;
        Hovered = null;
        FocusVisible = false;
    }

    /// <summary>The root canvases, bottom first (the drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _sorted;
        }
    }

    void SortCanvases()
    {
        // Sorting orders can change at any time; an insertion sort of a handful of canvases costs nothing.
        _sorted.Clear();
        _canvases.RemoveAll(c => !c);
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled || c.isNested) continue;
            int i = _sorted.Count;
            while (i > 0 && Before(c, _sorted[i - 1])) i--;
            _sorted.Insert(i, c);
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationOrder < b.RegistrationOrder);

    // ---- layout ----

    /// <summary>Lays out every active canvas for a window of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) screen = new Vector2(1920f, 1080f);
        _screen = screen;
        SortCanvases();
        foreach (var c in _sorted)
        {
            c.Entries.Clear();
            c.Selectables.Clear();
            c.LayoutScreen = screen;
            c.LayoutScale = c.ScaleFor(screen);
            c.LayoutSize = c.SizeFor(screen);
            var root = new UiRect(0f, 0f, c.LayoutSize.X, c.LayoutSize.Y);
            var ctx = new VisitState { alpha = 1f, blocks = true };
            Visit(c, c.transform, root, UiAffine.Identity, ctx);
        }
    }

    /// <summary>What an element inherits from the elements above it.</summary>
    struct VisitState
    {
        public float alpha;
        public bool blocks, clipped;
        public Selectable? owner;
        public ScrollRect? scroll;
        public UiRect clip;
    }

    static void Visit(Canvas canvas, Transform t, in UiRect local, in UiAffine map, VisitState st)
    {
        var go = t.gameObject;
        var comps = go.components;
        var rect = map.Apply(local);
        float turn = 0f;
        Vector2 pivot = rect.center;
        var q = t.localRotation;
        if (MathF.Abs(q.W) < 0.9999999f)
        {
            turn = t.localEulerAngles.Z;
            var rt = go.GetComponent<RectTransform>();
            pivot = rt != null ? map.Apply(rt.PivotPoint(local)) : rect.center;
        }
        Selectable? own = null;
        // Groups, masks and scroll views first: they shape everything on this object and below.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups) { st.alpha = g.alpha; st.blocks = g.blocksRaycasts; }
                    else { st.alpha *= g.alpha; st.blocks &= g.blocksRaycasts; }
                    break;
                case Selectable s when own == null:
                    own = s;
                    break;
                case ScrollRect sr when sr.enabled:
                    st.scroll = sr;
                    break;
            }
        }
        if (own != null)
        {
            st.owner = own;
            _ = own.targetGraphic;
        }
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || gr.destroyed || !gr.enabled) continue;
            hasGraphic = true;
            canvas.Entries.Add(new UiEntry
            {
                graphic = gr,
                owner = st.owner,
                rect = rect,
                groupAlpha = st.alpha,
                raycast = st.blocks && gr.raycastTarget,
                rotation = turn,
                pivot = pivot,
                scroll = st.scroll,
                clipped = st.clipped,
                clip = st.clip,
            });
        }
        if (own != null)
        {
            if (!hasGraphic)
                canvas.Entries.Add(new UiEntry { graphic = null, owner = own, rect = rect, groupAlpha = st.alpha, raycast = st.blocks, scroll = st.scroll, clipped = st.clipped, clip = st.clip });
            if (own.enabled && (!st.clipped || Overlaps(st.clip, rect)))
                canvas.Selectables.Add(new UiSelectableEntry { selectable = own, rect = rect });
        }
        // A mask cuts what lies below it (its own graphic is drawn whole).
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.enabled && !m.destroyed)
            {
                st.clip = st.clipped ? Intersect(st.clip, rect) : rect;
                st.clipped = true;
                break;
            }
        var kids = t.children;
        for (int k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            var cg = child.gameObject;
            if (!cg.activeInHierarchy || cg.destroyed) continue;
            UiLayout.Node(child, cg.GetComponent<RectTransform>(), local, map, out var childLocal, out var childMap);
            Visit(canvas, child, childLocal, childMap, st);
        }
    }

    static bool Overlaps(UiRect a, UiRect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    internal static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- hit test ----

    /// <summary>
    /// The top-most thing that catches the pointer at a window pixel: true if something was hit; then
    /// <paramref name="owner"/> is the control it belongs to (null when it merely covers).
    /// </summary>
    internal bool HitTop(Vector2 screenPixel, out Selectable? owner, out Graphic? graphic) => HitTop(screenPixel, out owner, out graphic, out _);

    internal bool HitTop(Vector2 screenPixel, out Selectable? owner, out Graphic? graphic, out ScrollRect? scroll)
    {
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var c = _sorted[ci];
            var p = c.ScreenToCanvas(screenPixel, _screen);
            var entries = c.Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (!e.raycast || !e.rect.Contains(p)) continue;
                if (e.clipped && !e.clip.Contains(p)) continue;
                owner = e.owner;
                graphic = e.graphic;
                scroll = e.scroll;
                return true;
            }
        }
        owner = null;
        graphic = null;
        scroll = null;
        return false;
    }

    /// <summary>The control that takes a press at a window pixel, or null (nothing there, covered, or inert).</summary>
    public Selectable? ControlAt(Vector2 screenPixel)
    {
        if (!HitTop(screenPixel, out var owner, out _)) return null;
        return owner != null && owner.IsInteractable() ? owner : null;
    }

    bool TryRectOf(Selectable s, out UiRect rect, out Canvas? canvas)
    {
        foreach (var c in _sorted)
            foreach (var e in c.Selectables)
                if (e.selectable == s) { rect = e.rect; canvas = c; return true; }
        rect = default;
        canvas = null;
        return false;
    }

    /// <summary>Where a control's centre is in window pixels, if it is laid out.</summary>
    public bool TryScreenCentre(Selectable s, out Vector2 pixel)
    {
        if (TryRectOf(s, out var r, out var c)) { pixel = c!.CanvasToScreen(r.center, _screen); return true; }
        pixel = default;
        return false;
    }

    // ---- pointer ----

    void ProcessInput()
    {
        var st = Input.State;
        Layout(st.ScreenSize);

        // The mouse.
        Hovered = HitTop(st.PointerPosition, out var hov, out _) && hov != null && hov.IsInteractable() ? hov : null;
        if (st.PointerDown) Down(-1, st.PointerPosition);
        if (st.PointerHeld || st.PointerDown) Drag(-1, st.PointerPosition);
        if (st.PointerUp || (!st.PointerHeld && !st.PointerDown && Has(-1))) Up(-1, st.PointerPosition, false);
        Wheel(st);

        // Fingers.
        var touches = st.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            int id = t.fingerId;
            switch (t.phase)
            {
                case TouchPhase.Began: Down(id, t.position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Drag(id, t.position); break;
                case TouchPhase.Ended: Drag(id, t.position); Up(id, t.position, false); break;
                case TouchPhase.Canceled: Up(id, t.position, true); break;
            }
        }
        // A finger that vanished without an end lets go.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            int id = _pointers[i].id;
            if (id < 0) continue;
            bool present = false;
            for (int k = 0; k < touches.Count; k++) if (touches[k].fingerId == id) { present = true; break; }
            if (!present) Up(id, default, true);
        }

        Navigate(st);
    }

    bool Has(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].id == id) return true;
        return false;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].id == id) return i;
        return -1;
    }

    /// <summary>How far (in reference canvas units) a press may wander inside a scroll view before it becomes a drag.</summary>
    public float dragThreshold = 14f;

    void Down(int id, Vector2 pixel)
    {
        if (IndexOf(id) >= 0) Up(id, pixel, true);
        FocusVisible = false;
        HitTop(pixel, out var owner, out _, out var scroll);
        var s = owner != null && owner.IsInteractable() ? owner : null;
        if (scroll != null && !scroll.isActiveAndEnabled) scroll = null;
        // A slider inside a scroll view keeps its own drag.
        if (s is Slider) scroll = null;
        if (s == null && scroll == null) return;
        if (s != null) Focused = s;
        _pointers.Add(new Pointer { id = id, selectable = s, scroll = scroll, startPixel = pixel, lastPixel = pixel });
        if (s != null)
        {
            TryRectOf(s, out var rect, out var canvas);
            var p = canvas != null ? canvas.ScreenToCanvas(pixel, _screen) : default;
            s.PointerDown(p, rect);
        }
    }

    void Drag(int id, Vector2 pixel)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var rec = _pointers[i];
        if (rec.scroll != null && rec.scroll)
        {
            var canvas = UiLayout.RootCanvasOf(rec.scroll.transform);
            float scale = canvas != null ? canvas.ScaleFor(_screen) : 1f;
            if (!rec.scrolling && Vector2.Distance(pixel, rec.startPixel) / scale > dragThreshold)
            {
                // The press becomes a drag: the button under it lets go without a click.
                rec.scrolling = true;
                rec.scroll.BeginDrag();
                var held = rec.selectable;
                rec.selectable = null;
                _pointers[i] = rec;
                if (held) held!.PointerUp();
                rec.lastPixel = rec.startPixel;
            }
            if (rec.scrolling)
            {
                var d = pixel - rec.lastPixel;
                rec.lastPixel = pixel;
                _pointers[i] = rec;
                rec.scroll.DragBy(new Vector2(d.X, -d.Y) / scale);
                return;
            }
        }
        var s = rec.selectable;
        if (s == null || !s || !s.IsInteractable()) return;
        if (!TryRectOf(s, out var rect, out var c)) return;
        s.PointerDrag(c!.ScreenToCanvas(pixel, _screen), rect);
    }

    void Up(int id, Vector2 pixel, bool cancelled)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var rec = _pointers[i];
        _pointers.RemoveAt(i);
        if (rec.scrolling && rec.scroll) rec.scroll!.EndDrag();
        var s = rec.selectable;
        if (s == null || !s) return;
        s.PointerUp();
        if (!cancelled && ControlAt(pixel) == s) s.PointerClick();
    }

    void Wheel(InputState st)
    {
        if (st.Scroll == 0f) return;
        if (HitTop(st.PointerPosition, out _, out _, out var scroll) && scroll != null && scroll.isActiveAndEnabled) scroll.Wheel(st.Scroll);
    }

    internal void ForgetPointersOn(Selectable s)
    {
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].selectable == s) _pointers.RemoveAt(i);
    }

    // ---- by name, for the host ----

    /// <summary>
    /// The control named <paramref name="objectName"/> that a press at its centre would reach. Several objects
    /// may share a name; the first reachable one wins.
    /// </summary>
    bool FindReachable(string objectName, out Selectable? found, out Vector2 pixel)
    {
        Layout(Input.State.ScreenSize);
        found = null;
        pixel = default;
        string why = "";
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var c = _sorted[ci];
            foreach (var e in c.Selectables)
            {
                var s = e.selectable;
                if (s.gameObject.name != objectName) continue;
                var px = c.CanvasToScreen(e.rect.center, _screen);
                if (!HitTop(px, out var owner, out var g)) { why = $"'{objectName}' has nothing to press at its centre"; continue; }
                if (owner != s)
                {
                    why = $"'{objectName}' is covered by '{(g != null ? g.gameObject.name : owner?.gameObject.name)}'";
                    continue;
                }
                if (!s.IsInteractable()) { why = $"'{objectName}' is not interactable"; continue; }
                found = s;
                pixel = px;
                return true;
            }
        }
        if (why.Length == 0)
            why = GameObject.Find(objectName, true) is { } go
                ? (go.activeInHierarchy ? $"'{objectName}' is not a visible control on an active canvas" : $"'{objectName}' is hidden")
                : $"'{objectName}' does not exist";
        LastFailure = why;
        return false;
    }

    /// <summary>Presses and releases the named control at its centre, through the hit test.</summary>
    public bool Click(string objectName)
    {
        if (!FindReachable(objectName, out var s, out var px)) return false;
        TryRectOf(s!, out var rect, out var canvas);
        s!.PointerDown(canvas!.ScreenToCanvas(px, _screen), rect);
        s.PointerUp();
        if (s) s.PointerClick();
        return true;
    }

    /// <summary>Holds the named control down (a hold control) until <see cref="Release"/>.</summary>
    public bool Press(string objectName)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].hostName == objectName && _pointers[i].selectable) return true;
        if (!FindReachable(objectName, out var s, out var px)) return false;
        TryRectOf(s!, out var rect, out var canvas);
        _pointers.Add(new Pointer { id = _syntheticIds--, selectable = s!, hostName = objectName });
        s!.PointerDown(canvas!.ScreenToCanvas(px, _screen), rect);
        return true;
    }

    /// <summary>Lets go of a control held by <see cref="Press"/>; a release over it counts as a click.</summary>
    public bool Release(string objectName)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].hostName != objectName) continue;
            var s = _pointers[i].selectable;
            _pointers.RemoveAt(i);
            if (s == null || !s) { LastFailure = $"'{objectName}' was destroyed while held"; return false; }
            s.PointerUp();
            Layout(Input.State.ScreenSize);
            if (TryScreenCentre(s, out var px) && ControlAt(px) == s) s.PointerClick();
            return true;
        }
        LastFailure = $"'{objectName}' is not held";
        return false;
    }

    // ---- keyboard and gamepad focus ----

    /// <summary>Puts the visible focus on a control (null clears it).</summary>
    public void Select(Selectable? s)
    {
        Focused = s;
        FocusVisible = s != null;
    }

    /// <summary>
    /// While this answers true the keys belong to the game (a ride steers with the arrows, a key is being
    /// rebound): the focus neither moves nor presses, and it is not drawn.
    /// </summary>
    public Func<bool>? KeysTaken;

    /// <summary>The focus is to be drawn (the host draws it only on a control that is laid out).</summary>
    public bool FocusDrawn => FocusVisible && Focused != null;

    void Navigate(InputState st)
    {
        // While the game has the keys only Enter (pad A) is the menus': it answers a dialog that put its
        // focus on a button over the ride (a first ride's START), and nothing else moves.
        bool taken = KeysTaken != null && KeysTaken();
        if (taken && !(FocusVisible && Focused != null && (st.GetKeyDown(Key.Enter) || st.GetKeyDown(Key.PadA)))) return;
        Vector2 dir = default;
        if (st.GetKeyDown(Key.Up) || st.GetKeyDown(Key.PadUp)) dir = new Vector2(0f, 1f);
        else if (st.GetKeyDown(Key.Down) || st.GetKeyDown(Key.PadDown)) dir = new Vector2(0f, -1f);
        else if (st.GetKeyDown(Key.Left) || st.GetKeyDown(Key.PadLeft)) dir = new Vector2(-1f, 0f);
        else if (st.GetKeyDown(Key.Right) || st.GetKeyDown(Key.PadRight)) dir = new Vector2(1f, 0f);
        bool submit = st.GetKeyDown(Key.Enter) || st.GetKeyDown(Key.PadA);
        int tab = st.GetKeyDown(Key.Tab) ? (st.GetKey(Key.LeftShift) || st.GetKey(Key.RightShift) ? -1 : 1) : 0;
        if (taken) { dir = default; tab = 0; }
        if (dir == default && !submit && tab == 0) return;

        var canvas = CollectNavigable();
        if (canvas == null) { if (!taken) { Focused = null; FocusVisible = false; } return; }

        // A button that takes a key for itself (the garage's arrows) is pressed by it instead of the focus moving.
        for (int i = 0; i < _navCandidates.Count && !taken; i++)
            if (_navCandidates[i].selectable is Button b && b.shortcutKeys.Length > 0)
                foreach (var k in b.shortcutKeys)
                    if (st.GetKeyDown(k)) { b.Submit(); return; }

        int cur = -1;
        for (int i = 0; i < _navCandidates.Count; i++) if (_navCandidates[i].selectable == Focused) { cur = i; break; }
        if (cur < 0)
        {
            if (taken) return;
            // Nothing focused on this canvas: a move shows the focus on its first control in reading order.
            if (Focused != null && FocusVisible) { Focused = null; FocusVisible = false; }
            if (dir != default || tab != 0)
            {
                Focused = _navCandidates[ReadingOrder(-1, 1)].selectable;
                FocusVisible = true;
            }
            return;
        }

        var focused = _navCandidates[cur];
        if (submit)
        {
            // Enter acts only on a focus the player can see, not on the last button the mouse touched.
            if (FocusVisible) focused.selectable.Submit();
            return;
        }
        if (!FocusVisible) { FocusVisible = true; return; }
        if (tab != 0) { Focused = _navCandidates[ReadingOrder(cur, tab)].selectable; return; }
        if (focused.selectable.Move(dir)) return;

        var from = focused.rect.center;
        float best = float.MaxValue;
        int pick = -1;
        for (int i = 0; i < _navCandidates.Count; i++)
        {
            if (i == cur) continue;
            var d = _navCandidates[i].rect.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < best) { best = score; pick = i; }
        }
        if (pick >= 0) Focused = _navCandidates[pick].selectable;
    }

    /// <summary>
    /// The candidate after (or before) <paramref name="from"/> in reading order: top to bottom by rows, left to
    /// right within a row; <paramref name="from"/> −1 with a step of 1 gives the first. Wraps around.
    /// </summary>
    int ReadingOrder(int from, int step)
    {
        int n = _navCandidates.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        // top to bottom; a control whose middle is within half a height of a row's first joins that row
        Array.Sort(order, (a, b) =>
        {
            int y = _navCandidates[b].rect.center.Y.CompareTo(_navCandidates[a].rect.center.Y);
            return y != 0 ? y : a.CompareTo(b);
        });
        var row = new int[n];
        for (int i = 1, r = 0, first = 0; i < n; i++)
        {
            var f = _navCandidates[order[first]].rect;
            var c = _navCandidates[order[i]].rect;
            if (f.center.Y - c.center.Y > 0.5f * MathF.Min(f.height, c.height)) { r++; first = i; }
            row[order[i]] = r;
        }
        Array.Sort(order, (a, b) =>
        {
            if (row[a] != row[b]) return row[a].CompareTo(row[b]);
            int x = _navCandidates[a].rect.center.X.CompareTo(_navCandidates[b].rect.center.X);
            return x != 0 ? x : a.CompareTo(b);
        });
        if (from < 0) return order[step > 0 ? 0 : n - 1];
        int at = Array.IndexOf(order, from);
        return order[((at + step) % n + n) % n];
    }

    /// <summary>Fills the candidates with the reachable controls of the top-most navigable canvas that has any.</summary>
    Canvas? CollectNavigable()
    {
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var c = _sorted[ci];
            _navCandidates.Clear();
            if (!c.navigation) continue;
            foreach (var e in c.Selectables)
            {
                var s = e.selectable;
                if (!s.navigable || !s.IsInteractable()) continue;
                if (ControlAt(c.CanvasToScreen(e.rect.center, _screen)) != s) continue;
                _navCandidates.Add(e);
            }
            if (_navCandidates.Count > 0) return c;
        }
        _navCandidates.Clear();
        return null;
    }
}
