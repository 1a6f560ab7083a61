/*
 * Packs each frame's input into a compact delta and unpacks it for replay. One recording path
 * compares two InputSnapshot values in InputSnapshot.WriteDelta; the other,
 * InputTrackWriter.Append, has InputState.WriteDelta compare the live input with a baseline that
 * the writer keeps. Both produce one format, so a format change must reach both writers and
 * ReadDelta together. Decoding runs forward only: each ReadDelta needs the snapshot decoded just
 * before it, and an InputTrackWriter's first frame needs a new InputSnapshot. InputState.Restore
 * then puts a decoded frame back into the live input.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Everything the host wrote into the input for one frame, as a value: a ride recorder keeps one per frame and a
/// replay writes them back, so the game sees exactly what it saw live. Frames are written as changes from the
/// frame before, so a frame in which nothing changed costs one byte.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>
    /// Held is state that carries over between frames, while Down and Up are edges of a single
    /// frame. InputState.Tap puts a key in Down and Up but not in Held, so the edges can't be
    /// derived from Held.
    /// </summary>
    public Key[] Held = [], Down = [], Up = [];
    public (string Axis, float Value)[] Axes = [];
    public Touch[] Touches = [];
    public Vector2 Pointer;
    public bool PointerHeld, PointerDown, PointerUp;
    public float Scroll;
    public Vector3 Acceleration;
    public Vector2 ScreenSize;
    public bool WindowFocused = true;

    /// <summary>
    /// Limits applied on reading: 64 keys in a list pass and 65 throw, and likewise 32 and 33 axes.
    /// </summary>
    const int MaxKeys = 64, MaxAxes = 32;
    /// <summary>Touches kept per frame (more fingers than this are not recorded).</summary>
    public const int MaxTouches = 20;

    [Flags]
    enum Part : ushort
    {
        /// <summary>
        /// Bit order is also the order of the payloads after the header. Flags below 128 fit a
        /// one-byte header; Scroll and later ones need a second byte. Two header bytes carry 15
        /// bits, so 16384 is the highest flag the format can hold.
        /// </summary>
        Held = 1, Down = 2, Up = 4, Axes = 8, Touches = 16, Pointer = 32, Buttons = 64, Scroll = 128,
        Acceleration = 256, Screen = 512, Focus = 1024,
    }

    /// <summary>Writes <paramref name="now"/> as its changes from <paramref name="before"/>.</summary>
    public static void WriteDelta(BinaryWriter w, InputSnapshot before, InputSnapshot now)
    {
        Part p = 0;
        // SequenceEqual depends on order, so both lists must be sorted as Snapshot leaves them, or
        // an unchanged set of keys would count as a change.
        if (!before.Held.SequenceEqual(now.Held)) p |= Part.Held;
        // Edges aren't compared with the frame before: a clear flag means none this frame, so the
        // same key going down in two successive frames is written twice.
        if (now.Down.Length > 0) p |= Part.Down;
        if (now.Up.Length > 0) p |= Part.Up;
        if (!before.Axes.SequenceEqual(now.Axes)) p |= Part.Axes;
        // Touches are written in full while there are any, and once more with a count of zero when
        // the last one goes. A clear flag therefore means there were none before and none now.
        if (now.Touches.Length > 0 || before.Touches.Length > 0) p |= Part.Touches;
        if (before.Pointer != now.Pointer) p |= Part.Pointer;
        // The down and up edges force this part out even when PointerHeld is unchanged, as in a
        // click that starts and ends within one frame.
        if (before.PointerHeld != now.PointerHeld || now.PointerDown || now.PointerUp) p |= Part.Buttons;
        if (now.Scroll != 0f) p |= Part.Scroll;
        if (before.Acceleration != now.Acceleration) p |= Part.Acceleration;
        if (before.ScreenSize != now.ScreenSize) p |= Part.Screen;
        if (before.WindowFocused != now.WindowFocused) p |= Part.Focus;
        // The top bit of the first byte says that a second follows. Held with Scroll is 129,
        // written as 0x81 (low seven bits plus the marker) and then 0x01 (129 >> 7).
        if ((ushort)p < 0x80) w.Write((byte)p);
        else { w.Write((byte)(0x80 | ((ushort)p & 0x7F))); w.Write((byte)((ushort)p >> 7)); }
        if ((p & Part.Held) != 0) WriteKeys(w, now.Held);
        if ((p & Part.Down) != 0) WriteKeys(w, now.Down);
        if ((p & Part.Up) != 0) WriteKeys(w, now.Up);
        if ((p & Part.Axes) != 0)
        {
            w.Write((byte)now.Axes.Length);
            foreach (var (axis, value) in now.Axes) { w.Write(axis); w.Write(value); }
        }
        if ((p & Part.Touches) != 0)
        {
            int n = Math.Min(now.Touches.Length, MaxTouches);
            w.Write((byte)n);
            for (int i = 0; i < n; i++) { var t = now.Touches[i]; w.Write(t.fingerId); w.Write(t.position.X); w.Write(t.position.Y); w.Write((byte)t.phase); }
        }
        if ((p & Part.Pointer) != 0) { w.Write(now.Pointer.X); w.Write(now.Pointer.Y); }
        if ((p & Part.Buttons) != 0) w.Write((byte)((now.PointerHeld ? 1 : 0) | (now.PointerDown ? 2 : 0) | (now.PointerUp ? 4 : 0)));
        if ((p & Part.Scroll) != 0) w.Write(now.Scroll);
        if ((p & Part.Acceleration) != 0) { w.Write(now.Acceleration.X); w.Write(now.Acceleration.Y); w.Write(now.Acceleration.Z); }
        if ((p & Part.Screen) != 0) { w.Write(now.ScreenSize.X); w.Write(now.ScreenSize.Y); }
        if ((p & Part.Focus) != 0) w.Write(now.WindowFocused);
    }

    /// <summary>Reads a frame written by <see cref="WriteDelta"/>; refuses values no host writes.</summary>
    public static InputSnapshot ReadDelta(BinaryReader r, InputSnapshot before)
    {
        // Data that ends early throws EndOfStreamException from the reader, while a value out of
        // range throws InvalidDataException.
        int b = r.ReadByte();
        // Undoes the split header: 0x81, 0x01 gives 1 | (1 << 7) = 129, which is Held and Scroll.
        Part p = (b & 0x80) == 0 ? (Part)b : (Part)((b & 0x7F) | (r.ReadByte() << 7));
        // State whose flag is clear is taken from the frame before; edges, touches and scroll fall
        // back to empty or zero. Unchanged Held and Axes arrays are shared between snapshots, not
        // copied, so changing an element in one would change it in the others.
        var now = new InputSnapshot
        {
            Held = (p & Part.Held) != 0 ? ReadKeys(r) : before.Held,
            Down = (p & Part.Down) != 0 ? ReadKeys(r) : [],
            Up = (p & Part.Up) != 0 ? ReadKeys(r) : [],
            Axes = before.Axes,
            Pointer = before.Pointer,
            PointerHeld = before.PointerHeld,
            Acceleration = before.Acceleration,
            ScreenSize = before.ScreenSize,
            WindowFocused = before.WindowFocused,
        };
        if ((p & Part.Axes) != 0)
        {
            int n = r.ReadByte();
            if (n > MaxAxes) throw new InvalidDataException("too many axes");
            var axes = new (string, float)[n];
            for (int i = 0; i < n; i++)
            {
                string name = r.ReadString();
                float v = r.ReadSingle();
                // SetAxis clamps to −1 … 1, so a larger value can't have come through it. The
                // finite test is needed as well, because NaN would pass the comparison with 1.
                if (name.Length > 64 || !float.IsFinite(v) || MathF.Abs(v) > 1f) throw new InvalidDataException("an axis out of range");
                axes[i] = (name, v);
            }
            now.Axes = axes;
        }
        if ((p & Part.Touches) != 0)
        {
            int n = r.ReadByte();
            if (n > MaxTouches) throw new InvalidDataException("too many touches");
            var touches = new Touch[n];
            for (int i = 0; i < n; i++)
            {
                // Initializers run in the order written, which must match the order of the bytes:
                // finger id, x, y, phase.
                touches[i] = new Touch { fingerId = r.ReadInt32(), position = ReadFinite2(r), phase = (TouchPhase)r.ReadByte() };
                if (!Enum.IsDefined(touches[i].phase)) throw new InvalidDataException("an unknown touch phase");
            }
            now.Touches = touches;
        }
        if ((p & Part.Pointer) != 0) now.Pointer = ReadFinite2(r);
        if ((p & Part.Buttons) != 0)
        {
            int f = r.ReadByte();
            now.PointerHeld = (f & 1) != 0;
            now.PointerDown = (f & 2) != 0;
            now.PointerUp = (f & 4) != 0;
        }
        if ((p & Part.Scroll) != 0) now.Scroll = ReadFinite(r);
        if ((p & Part.Acceleration) != 0) now.Acceleration = new Vector3(ReadFinite(r), ReadFinite(r), ReadFinite(r));
        if ((p & Part.Screen) != 0)
        {
            now.ScreenSize = ReadFinite2(r);
            // Sizes from 1 to 16384 on each side pass. The check covers only a size stored in this
            // frame, not one carried over, so the 0 × 0 of a new snapshot is not refused here.
            if (now.ScreenSize.X is < 1f or > 16384f || now.ScreenSize.Y is < 1f or > 16384f) throw new InvalidDataException("a screen size out of range");
        }
        if ((p & Part.Focus) != 0) now.WindowFocused = r.ReadBoolean();
        return now;
    }

    static void WriteKeys(BinaryWriter w, Key[] keys)
    {
        w.Write((byte)keys.Length);
        foreach (var k in keys) w.Write((ushort)k);
    }

    static Key[] ReadKeys(BinaryReader r)
    {
        int n = r.ReadByte();
        if (n > MaxKeys) throw new InvalidDataException("too many keys");
        var keys = new Key[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = (Key)r.ReadUInt16();
            // The cast accepts any number, so this test is what keeps values outside the Key enum
            // from reaching the game.
            if (!Enum.IsDefined(keys[i])) throw new InvalidDataException("an unknown key");
        }
        return keys;
    }

    static float ReadFinite(BinaryReader r)
    {
        float v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new InvalidDataException("an input value that is not a number");
    }

    /// <summary>
    /// Arguments are evaluated left to right, so x is read before y, as the writers put them.
    /// </summary>
    static Vector2 ReadFinite2(BinaryReader r) => new(ReadFinite(r), ReadFinite(r));
}

public sealed partial class InputState
{
    /// <summary>What this frame's input holds, as a value (keys and axes in a fixed order).</summary>
    public InputSnapshot Snapshot() => new()
    {
        Held = Sorted(_held),
        Down = Sorted(_down),
        Up = Sorted(_up),
        Axes = _axes.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => (a.Key, a.Value)).ToArray(),
        Touches = Touches.ToArray(),
        Pointer = PointerPosition,
        PointerHeld = PointerHeld,
        PointerDown = PointerDown,
        PointerUp = PointerUp,
        Scroll = Scroll,
        Acceleration = Acceleration,
        ScreenSize = ScreenSize,
        WindowFocused = WindowFocused,
    };

    /// <summary>Makes this frame's input exactly <paramref name="s"/> (a replay writing back a recorded frame).</summary>
    public void Restore(InputSnapshot s)
    {
        // The sets are filled directly, not through SetKey, which would work out edges of its own
        // from what was held before. Touches are copied into the live list, so EndFrame's later
        // edits leave the snapshot as it was.
        _held.Clear(); _down.Clear(); _up.Clear(); _axes.Clear(); Touches.Clear();
        foreach (var k in s.Held) _held.Add(k);
        foreach (var k in s.Down) _down.Add(k);
        foreach (var k in s.Up) _up.Add(k);
        foreach (var (axis, value) in s.Axes) _axes[axis] = value;
        Touches.AddRange(s.Touches);
        PointerPosition = s.Pointer;
        PointerHeld = s.PointerHeld;
        PointerDown = s.PointerDown;
        PointerUp = s.PointerUp;
        Scroll = s.Scroll;
        Acceleration = s.Acceleration;
        ScreenSize = s.ScreenSize;
        WindowFocused = s.WindowFocused;
    }

    /// <summary>
    /// A HashSet promises no order. Sorting by enum value gives equal sets equal arrays, which the
    /// comparison in InputSnapshot.WriteDelta relies on.
    /// </summary>
    static Key[] Sorted(HashSet<Key> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a);
        return a;
    }
}

/// <summary>
/// Writes each frame's input as its change from the frame before, straight from the input state and into a byte
/// buffer that grows seldom, so recording a ride allocates nothing frame by frame. The bytes read back with
/// <see cref="InputSnapshot.ReadDelta"/>.
/// </summary>
public sealed class InputTrackWriter
{
    byte[] _buffer;
    int _length;
    /// <summary>
    /// Only the pointer, PointerHeld, acceleration, screen size and focus are kept up to date in
    /// here; held keys, axes and touches have their own baselines below, which are reused from
    /// frame to frame.
    /// </summary>
    readonly InputSnapshot _before = new();
    readonly Dictionary<string, float> _axesBefore = new(StringComparer.Ordinal);
    readonly List<Touch> _touchesBefore = new();
    ulong _heldLo, _heldHi;
    readonly MemoryStream _scratch = new(1024);
    readonly BinaryWriter _w;

    public InputTrackWriter(int capacity = 64 * 1024)
    {
        _buffer = new byte[capacity];
        _w = new BinaryWriter(_scratch);
    }

    public int Frames { get; private set; }
    public int Length => _length;

    /// <summary>The bytes written so far (a copy).</summary>
    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>
    /// Call it once per frame, in order and before EndFrame clears the edges and scroll. Each call
    /// also moves the baseline on, so a second call in the same frame would add another frame to
    /// the track.
    /// </summary>
    public void Append(InputState s)
    {
        // Setting the length to zero also brings the position back to the start and keeps the
        // stream's capacity for reuse.
        _scratch.SetLength(0);
        s.WriteDelta(_w, this);
        _w.Flush();
        int n = (int)_scratch.Length;
        // Doubling keeps growth rare, from 65536 to 131072 bytes for instance; the exact need wins
        // when doubling is not enough, as with a capacity of 0.
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        // GetBuffer exposes the whole backing array without a copy, so only the first n bytes
        // belong to this frame.
        _scratch.GetBuffer().AsSpan(0, n).CopyTo(_buffer.AsSpan(_length));
        _length += n;
        Frames++;
    }

    internal InputSnapshot Before => _before;
    internal Dictionary<string, float> AxesBefore => _axesBefore;
    internal List<Touch> TouchesBefore => _touchesBefore;
    /// <summary>
    /// Returned by reference so that InputState.WriteDelta can store the new masks as well as read
    /// the old ones.
    /// </summary>
    internal ref ulong HeldLo => ref _heldLo;
    internal ref ulong HeldHi => ref _heldHi;
}

public sealed partial class InputState
{
    /// <summary>
    /// Gives each key one bit across two words: F12 is 63, the top bit of lo, and PadA is 64, the
    /// lowest bit of hi. Key values must stay below 128, because C# wraps the shift count and a
    /// larger one would land on another key's bit.
    /// </summary>
    static void Mask(HashSet<Key> keys, out ulong lo, out ulong hi)
    {
        lo = hi = 0;
        foreach (var k in keys)
        {
            int b = (int)k;
            if (b < 64) lo |= 1UL << b;
            else hi |= 1UL << (b - 64);
        }
    }

    static void WriteKeys(BinaryWriter w, HashSet<Key> keys)
    {
        Mask(keys, out ulong lo, out ulong hi);
        w.Write((byte)keys.Count);
        // in key order, as a snapshot lists them
        for (int b = 0; b < 128; b++)
            if (((b < 64 ? lo >> b : hi >> (b - 64)) & 1) != 0) w.Write((ushort)b);
    }

    /// <summary>The same bytes as <see cref="InputSnapshot.WriteDelta"/> of the snapshot before and now, without making a snapshot.</summary>
    internal void WriteDelta(BinaryWriter w, InputTrackWriter t)
    {
        var before = t.Before;
        Mask(_held, out ulong lo, out ulong hi);
        // With equal counts, finding each current axis in the baseline is enough to show that the
        // sets match. Equals is used rather than != so that floats compare as they do in the
        // snapshot's SequenceEqual, where NaN equals NaN.
        bool axesChanged = _axes.Count != t.AxesBefore.Count;
        if (!axesChanged)
            foreach (var (k, v) in _axes)
                if (!t.AxesBefore.TryGetValue(k, out var old) || !old.Equals(v)) { axesChanged = true; break; }
        // The numbers repeat InputSnapshot.Part, which is private to that class, so the two must
        // be kept in step.
        int p = 0;
        if (lo != t.HeldLo || hi != t.HeldHi) p |= 1;
        if (_down.Count > 0) p |= 2;
        if (_up.Count > 0) p |= 4;
        if (axesChanged) p |= 8;
        if (Touches.Count > 0 || t.TouchesBefore.Count > 0) p |= 16;
        if (before.Pointer != PointerPosition) p |= 32;
        if (before.PointerHeld != PointerHeld || PointerDown || PointerUp) p |= 64;
        if (Scroll != 0f) p |= 128;
        if (before.Acceleration != Acceleration) p |= 256;
        if (before.ScreenSize != ScreenSize) p |= 512;
        if (before.WindowFocused != WindowFocused) p |= 1024;
        if (p < 0x80) w.Write((byte)p);
        else { w.Write((byte)(0x80 | (p & 0x7F))); w.Write((byte)(p >> 7)); }
        if ((p & 1) != 0) WriteKeys(w, _held);
        if ((p & 2) != 0) WriteKeys(w, _down);
        if ((p & 4) != 0) WriteKeys(w, _up);
        if ((p & 8) != 0)
        {
            // axes in name order, as a snapshot lists them
            w.Write((byte)_axes.Count);
            string? last = null;
            // Each pass picks the smallest name above the last one written, which sorts without
            // allocating. With Vertical and Horizontal set, the first pass writes Horizontal and
            // the second Vertical. Names are unique, so every pass finds one.
            for (int i = 0; i < _axes.Count; i++)
            {
                string? next = null;
                foreach (var k in _axes.Keys)
                    if ((last == null || string.CompareOrdinal(k, last) > 0) && (next == null || string.CompareOrdinal(k, next) < 0)) next = k;
                w.Write(next!);
                w.Write(_axes[next!]);
                last = next;
            }
            // Refreshing only here is enough, since a clear flag means the baseline already equals
            // the current axes.
            t.AxesBefore.Clear();
            foreach (var (k, v) in _axes) t.AxesBefore[k] = v;
        }
        if ((p & 16) != 0)
        {
            int n = Math.Min(Touches.Count, InputSnapshot.MaxTouches);
            w.Write((byte)n);
            for (int i = 0; i < n; i++) { var x = Touches[i]; w.Write(x.fingerId); w.Write(x.position.X); w.Write(x.position.Y); w.Write((byte)x.phase); }
            t.TouchesBefore.Clear();
            t.TouchesBefore.AddRange(Touches);
        }
        if ((p & 32) != 0) { w.Write(PointerPosition.X); w.Write(PointerPosition.Y); }
        if ((p & 64) != 0) w.Write((byte)((PointerHeld ? 1 : 0) | (PointerDown ? 2 : 0) | (PointerUp ? 4 : 0)));
        if ((p & 128) != 0) w.Write(Scroll);
        if ((p & 256) != 0) { w.Write(Acceleration.X); w.Write(Acceleration.Y); w.Write(Acceleration.Z); }
        if ((p & 512) != 0) { w.Write(ScreenSize.X); w.Write(ScreenSize.Y); }
        if ((p & 1024) != 0) w.Write(WindowFocused);
        // The baseline moves on only after the comparisons and writes above have used the old
        // values. Edges and scroll have no place in it, as they are never compared with the frame
        // before.
        t.HeldLo = lo;
        t.HeldHi = hi;
        before.Pointer = PointerPosition;
        before.PointerHeld = PointerHeld;
        before.Acceleration = Acceleration;
        before.ScreenSize = ScreenSize;
        before.WindowFocused = WindowFocused;
    }
}
