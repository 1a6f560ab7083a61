using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The game's icon, drawn by code like everything else in the game: a rider seen from behind on a highway that
/// runs into a sunset. It is the window's icon, and the release packing writes it as the PNG, ICO and ICNS files
/// that the launchers of the three systems want.
/// </summary>
public static class GameIcon
{
    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square (4×4 samples per pixel).</summary>
    public static byte[] Draw(int size)
    {
        var px = new byte[size * size * 4];
        const int ss = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = (x + (sx + 0.5f) / ss) / size, v = (y + (sy + 0.5f) / ss) / size;
                        var c = Sample(u, v);
                        // premultiplied, so the rounded corner blends cleanly into transparency
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (y * size + x) * 4;
                float n = ss * ss;
                float alpha = a / n;
                px[i + 3] = ToByte(alpha);
                if (alpha > 0)
                {
                    px[i] = ToByte(r / a);
                    px[i + 1] = ToByte(g / a);
                    px[i + 2] = ToByte(b / a);
                }
            }
        return px;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    readonly record struct Rgba(float R, float G, float B, float A = 1f);

    static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    static Rgba Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    const float Horizon = 0.56f;

    /// <summary>The picture at (u, v), both 0…1 from the top left.</summary>
    static Rgba Sample(float u, float v)
    {
        // rounded square: outside the corners is transparent
        if (!InRoundedBox(u, v, 0.5f, 0.5f, 0.5f, 0.5f, 0.18f)) return new Rgba(0, 0, 0, 0);

        Rgba c;
        if (v < Horizon)
        {
            float t = v / Horizon;
            c = t < 0.55f ? Mix(Hex(0x1B1F4A), Hex(0x8E3B6B), t / 0.55f) : Mix(Hex(0x8E3B6B), Hex(0xF08A3C), (t - 0.55f) / 0.45f);
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - (Horizon - 0.01f)) * (v - (Horizon - 0.01f)));
            if (d < 0.17f) c = Mix(Hex(0xFFD36B), Hex(0xFFF1B8), Math.Clamp(1f - d / 0.17f, 0f, 1f) * 0.6f);
            else if (d < 0.26f) c = Mix(c, Hex(0xFFB255), (0.26f - d) / 0.09f * 0.45f);
        }
        else c = Mix(Hex(0x5A3A36), Hex(0x2A2226), (v - Horizon) / (1f - Horizon));

        // the road: from the whole bottom edge to a point on the horizon
        float depth = (v - Horizon) / (1f - Horizon);             // 0 at the horizon, 1 at the bottom
        if (depth > 0)
        {
            float half = 0.02f + depth * 0.52f;
            float off = u - 0.5f;
            if (MathF.Abs(off) < half)
            {
                c = Mix(Hex(0x3A3C44), Hex(0x24252B), depth);
                float edge = half - MathF.Abs(off);
                if (edge < 0.012f + depth * 0.03f) c = Hex(0xEDEDED);
                // two dashed lane lines, dashes growing towards the viewer
                float lane = MathF.Abs(MathF.Abs(off) - half / 3f);
                float dash = MathF.Log(depth + 0.05f) * 3.2f;
                if (lane < 0.004f + depth * 0.012f && dash - MathF.Floor(dash) < 0.5f) c = Hex(0xF4E7C0);
            }
        }

        // the rider from behind: tyre, tail, back, helmet
        if (InRoundedBox(u, v, 0.5f, 0.86f, 0.045f, 0.10f, 0.04f)) c = Hex(0x101114);
        if (InRoundedBox(u, v, 0.5f, 0.74f, 0.13f, 0.05f, 0.04f)) c = Hex(0x1C1D22);
        if (InRoundedBox(u, v, 0.5f, 0.735f, 0.075f, 0.016f, 0.012f)) c = Hex(0xFF2A2A);
        if (InTrapezoid(u, v, 0.5f, 0.50f, 0.69f, 0.07f, 0.15f)) c = Hex(0x2B6CB0);
        if (InRoundedBox(u, v, 0.5f, 0.63f, 0.15f, 0.022f, 0.02f)) c = Hex(0x20242C);
        float hx = u - 0.5f, hy = v - 0.435f;
        if (hx * hx + hy * hy < 0.066f * 0.066f) c = Hex(0xF2F2F2);
        if (hx * hx + hy * hy < 0.066f * 0.066f && hy > 0.012f && hy < 0.032f) c = Hex(0x2B6CB0);
        return c;
    }

    static bool InRoundedBox(float u, float v, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(u - cx) - (hx - r), qy = MathF.Abs(v - cy) - (hy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) <= r;
    }

    /// <summary>A trapezoid centred on x = cx from top to bottom, with half widths at its top and bottom.</summary>
    static bool InTrapezoid(float u, float v, float cx, float top, float bottom, float halfTop, float halfBottom)
    {
        if (v < top || v > bottom) return false;
        float t = (v - top) / (bottom - top);
        return MathF.Abs(u - cx) <= halfTop + (halfBottom - halfTop) * t;
    }

    /// <summary>RGBA bytes as a PNG file.</summary>
    public static byte[] EncodePng(byte[] rgba, int size)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < size; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * size * 4, size * 4);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(body));
        s.Write(len);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A Windows icon file holding PNG pictures of the given sizes.</summary>
    public static byte[] EncodeIco(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: PNG pictures of 128, 256 and 512 pixels under their type codes.</summary>
    public static byte[] EncodeIcns(byte[] png128, byte[] png256, byte[] png512)
    {
        var parts = new (string Type, byte[] Png)[] { ("ic07", png128), ("ic08", png256), ("ic09", png512) };
        int total = 8 + parts.Sum(p => 8 + p.Png.Length);
        var o = new byte[total];
        "icns"u8.CopyTo(o);
        BinaryPrimitives.WriteInt32BigEndian(o.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in parts)
        {
            for (int i = 0; i < 4; i++) o[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(o.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(o, at + 8);
            at += 8 + png.Length;
        }
        return o;
    }

    /// <summary>Writes lanesplit.png (256 px), lanesplit-512.png, lanesplit.ico and lanesplit.icns into a folder.</summary>
    public static IReadOnlyList<string> WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = new Dictionary<int, byte[]>();
        foreach (int s in new[] { 16, 32, 48, 128, 256, 512 }) png[s] = EncodePng(Draw(s), s);
        var written = new List<string>();
        void Put(string name, byte[] bytes)
        {
            string p = Path.Combine(folder, name);
            File.WriteAllBytes(p, bytes);
            written.Add(p);
        }
        Put("lanesplit.png", png[256]);
        Put("lanesplit-512.png", png[512]);
        Put("lanesplit.ico", EncodeIco([(16, png[16]), (32, png[32]), (48, png[48]), (256, png[256])]));
        Put("lanesplit.icns", EncodeIcns(png[128], png[256], png[512]));
        return written;
    }

    /// <summary>Gives the open window the icon.</summary>
    public static unsafe void SetOnWindow(int size = 64)
    {
        byte[] rgba = Draw(size);
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
