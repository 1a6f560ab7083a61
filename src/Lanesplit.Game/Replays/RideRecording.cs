using System.IO.Compression;
using System.Text;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>Who rode a recorded ride: the player's own devices, or one of the game's autopilots.</summary>
public enum RideDriver : byte { Player = 0, RideAutopilot = 1, StreetAutopilot = 2 }

/// <summary>The level settings a ride starts from (what the menu or a ride code chose before the road was built).</summary>
public sealed record RideStatics
{
    public int GameMode, TrafficLevel, LevelTheme, CurrentLevelId, ClosePassesGoal;
    public float TotalDistance, TimeLeft, PoliceChance;
    public bool IsCity, IsCareerMode;
    public float[] Checkpoints = [];
    public float[] PolicePatrols = [];
    public float[] PendingPolice = [];
}

/// <summary>Where the bike was at one moment of a ride: what a ghost needs to ride it again beside the player.</summary>
public readonly record struct GhostPose(float Time, float DistanceKm, float X, float Y, float Z, float Qx, float Qy, float Qz, float Qw);

/// <summary>How a ride ended and what it earned; a replay must end the same to the last point.</summary>
public sealed record RideResult
{
    public float Score;
    public float DistanceKm;
    public int MoneyEarned;
    public int Crashes;
    public string End = "";
    public int Frames;

    public bool SameAs(RideResult o) =>
        Score.Equals(o.Score) && DistanceKm.Equals(o.DistanceKm) && MoneyEarned == o.MoneyEarned && Crashes == o.Crashes;

    public override string ToString() =>
        $"score {Score:0.###}, {DistanceKm:0.#####} km, ${MoneyEarned} earned, {Crashes} crash{(Crashes == 1 ? "" : "es")}";
}

/// <summary>
/// A whole ride kept as data: where it started (the game's version, the seed of every random draw, the level
/// settings and the save as they were), what happened each frame (its length, the buttons pressed) and each
/// physics step (what the bike was told), where the bike went (for a ghost), and how it ended. The engine steps
/// the same way from the same start, so playing the frames again rides the same ride.
/// </summary>
public sealed class RideRecording
{
    public const int FormatVersion = 2;
    static readonly byte[] Magic = "LSRIDE"u8.ToArray();

    // Limits on what a file may hold: a shared file is outside input, and nothing in it may make the game
    // read without end or allocate without bound.
    public const int MaxFileBytes = 16 << 20, MaxPayloadBytes = 64 << 20;
    public const int MaxFrames = 60 * 60 * 120, MaxSteps = 60 * 60 * 120 * 4, MaxPoses = 20 * 60 * 120;
    const int MaxText = 256, MaxEntries = 4096, MaxList = 64;

    public string GameVersion = "";
    public DateTime RecordedAtUtc;
    public string Scene = "";
    public int Mode;
    /// <summary>The career level ridden, or 0 for a free ride.</summary>
    public int CareerLevel;
    public int Bike, Skin;
    /// <summary>The ride code of a highway free ride ("" for a career level or the city).</summary>
    public string Code = "";
    public RideDriver Driver;
    /// <summary>The demo's ride length when the demo's hands were in the ride (they press its buttons), else −1.</summary>
    public float DemoRideSeconds = -1f;
    /// <summary>Seeds the random draws while the ride's scene is built, and again once it is loaded.</summary>
    public int BuildSeed, LoadedSeed;
    public RideStatics AtStart = new(), AfterLoad = new();
    /// <summary>The engine's clocks as the ride's scene began to build (timers count from them).</summary>
    public ClockReading Clock = new(0f, 0f, 0f, 0, 1f, 0f);
    /// <summary>The save as the ride began (a replay plays on a copy of it, never on the player's own).</summary>
    public List<StoredValue> StoreAtStart = new(), StoreAfterLoad = new();
    /// <summary>The length of every frame, in order.</summary>
    public List<float> FrameSeconds = new();
    /// <summary>What the bike was told in every physics step, in order.</summary>
    public List<RideInput> Steps = new();
    /// <summary>What the player's devices gave each frame (keys, pad, pointer), written back by a replay.</summary>
    public List<InputSnapshot> Inputs = new();
    public List<GhostPose> Poses = new();
    public RideResult Result = new();

    /// <summary>Why this recording cannot be played, or null.</summary>
    public string? Problem()
    {
        if (Scene is not (LanesplitGame.Desert or LanesplitGame.MainMap)) return $"'{Scene}' is not a ride";
        if (Bike is < 0 or > 8) return $"bike {Bike} does not exist";
        if (Skin is < 0 or > 12) return $"rider {Skin} does not exist";
        if (CareerLevel is < 0 or > 50) return $"career level {CareerLevel} does not exist";
        if (!Enum.IsDefined(Driver)) return "an unknown rider";
        if (FrameSeconds.Count == 0) return "no frames";
        foreach (float dt in FrameSeconds)
            if (!(dt > 0f && dt <= 0.25f)) return $"a frame of {dt} s";
        foreach (var s in Steps)
            if (!Finite(s.Throttle, s.Brake, s.Steer, s.Tilt) || MathF.Abs(s.Steer) > 1f || MathF.Abs(s.Tilt) > 1f
                || s.Throttle is < -1f or > 1f || s.Brake is < -1f or > 1f)
                return "a step whose controls are out of range";
        if (Inputs.Count != FrameSeconds.Count) return "frames without their input";
        foreach (var p in Poses)
            if (!Finite(p.Time, p.DistanceKm, p.X, p.Y, p.Z) || !Finite(p.Qx, p.Qy, p.Qz, p.Qw)) return "a ghost pose that is not a number";
        return null;
    }

    static bool Finite(params float[] v) => v.All(float.IsFinite);

    /// <summary>The frames of an input track written during a ride.</summary>
    public static List<InputSnapshot> ReadInputTrack(byte[] track, int frames)
    {
        var list = new List<InputSnapshot>(frames);
        using var r = new BinaryReader(new MemoryStream(track, writable: false));
        var input = new InputSnapshot();
        for (int i = 0; i < frames; i++)
        {
            input = InputSnapshot.ReadDelta(r, input);
            list.Add(input);
        }
        return list;
    }

    // ---- file ----

    public void Save(string path)
    {
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, ToBytes());
        File.Move(tmp, path, overwrite: true);
    }

    public byte[] ToBytes()
    {
        using var payload = new MemoryStream();
        using (var z = new DeflateStream(payload, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
            WritePayload(w);
        using var file = new MemoryStream();
        file.Write(Magic);
        var head = new BinaryWriter(file, Encoding.UTF8);
        head.Write((ushort)FormatVersion);
        head.Write(GameVersion);
        head.Write(payload.Length);
        head.Flush();
        payload.Position = 0;
        payload.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>Reads a recording; null with a message that says why when the file is not one this game can play.</summary>
    public static RideRecording? Load(string path, string gameVersion, out string? error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"There is no recording at {path}"; return null; }
            if (info.Length > MaxFileBytes) { error = $"{Path.GetFileName(path)} is too large to be a ride recording"; return null; }
            return FromBytes(File.ReadAllBytes(path), gameVersion, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The recording {path} cannot be read: {e.Message}";
            return null;
        }
    }

    public static RideRecording? FromBytes(byte[] bytes, string gameVersion, out string? error)
    {
        error = null;
        if (bytes.Length > MaxFileBytes) { error = "That file is too large to be a ride recording"; return null; }
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        { error = "That file is not a ride recording"; return null; }
        try
        {
            using var file = new MemoryStream(bytes, writable: false);
            file.Position = Magic.Length;
            var head = new BinaryReader(file, Encoding.UTF8);
            int format = head.ReadUInt16();
            string version = ReadText(head);
            if (format != FormatVersion || version != gameVersion)
            {
                error = $"That ride was recorded by Lanesplit {version} (recording format {format}); this is Lanesplit {gameVersion}, which cannot play it the same way";
                return null;
            }
            long length = head.ReadInt64();
            if (length != file.Length - file.Position) { error = "That recording is cut short or has bytes too many"; return null; }
            using var z = new DeflateStream(file, CompressionMode.Decompress);
            using var limited = new LimitedStream(z, MaxPayloadBytes);
            var r = new BinaryReader(limited, Encoding.UTF8);
            var rec = new RideRecording { GameVersion = version };
            rec.ReadPayload(r);
            if (limited.ReadByte() != -1) { error = "That recording has bytes after its end"; return null; }
            if (rec.Problem() is string why) { error = "That recording is damaged: " + why; return null; }
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException or ArgumentException or OverflowException)
        {
            error = "That recording is damaged and cannot be played (" + e.Message + ")";
            return null;
        }
    }

    void WritePayload(BinaryWriter w)
    {
        w.Write(RecordedAtUtc.Ticks);
        w.Write(Scene);
        w.Write(Mode);
        w.Write(CareerLevel);
        w.Write(Bike);
        w.Write(Skin);
        w.Write(Code);
        w.Write((byte)Driver);
        w.Write(DemoRideSeconds);
        w.Write(BuildSeed);
        w.Write(LoadedSeed);
        w.Write(Clock.Time); w.Write(Clock.Unscaled); w.Write(Clock.Fixed); w.Write(Clock.FrameCount); w.Write(Clock.TimeScale); w.Write(Clock.LevelLoad);
        WriteStatics(w, AtStart);
        WriteStatics(w, AfterLoad);
        WriteStore(w, StoreAtStart);
        WriteStore(w, StoreAfterLoad);

        // frame lengths as runs of equal values
        var runs = new List<(int Count, float Seconds)>();
        foreach (float dt in FrameSeconds)
        {
            if (runs.Count > 0 && runs[^1].Seconds.Equals(dt)) runs[^1] = (runs[^1].Count + 1, dt);
            else runs.Add((1, dt));
        }
        w.Write(FrameSeconds.Count);
        w.Write(runs.Count);
        foreach (var (count, seconds) in runs) { w.Write(count); w.Write(seconds); }

        w.Write(Steps.Count);
        var before = RideInput.None;
        foreach (var s in Steps)
        {
            RideInputCoding.WriteDelta(w, before, s);
            before = s;
        }

        var input = new InputSnapshot();
        foreach (var frame in Inputs)
        {
            InputSnapshot.WriteDelta(w, input, frame);
            input = frame;
        }

        w.Write(Poses.Count);
        foreach (var p in Poses)
        {
            w.Write(p.Time); w.Write(p.DistanceKm); w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
            w.Write(p.Qx); w.Write(p.Qy); w.Write(p.Qz); w.Write(p.Qw);
        }

        w.Write(Result.Score);
        w.Write(Result.DistanceKm);
        w.Write(Result.MoneyEarned);
        w.Write(Result.Crashes);
        w.Write(Result.End);
        w.Write(Result.Frames);
    }

    void ReadPayload(BinaryReader r)
    {
        RecordedAtUtc = new DateTime(Math.Clamp(r.ReadInt64(), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        Scene = ReadText(r);
        Mode = r.ReadInt32();
        CareerLevel = r.ReadInt32();
        Bike = r.ReadInt32();
        Skin = r.ReadInt32();
        Code = ReadText(r);
        Driver = (RideDriver)r.ReadByte();
        DemoRideSeconds = r.ReadSingle();
        if (!float.IsFinite(DemoRideSeconds) || DemoRideSeconds > 86400f) throw new InvalidDataException("a demo ride length out of range");
        BuildSeed = r.ReadInt32();
        LoadedSeed = r.ReadInt32();
        Clock = new ClockReading(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(Clock.Time) || !float.IsFinite(Clock.Unscaled) || !float.IsFinite(Clock.Fixed) || !float.IsFinite(Clock.TimeScale)
            || !float.IsFinite(Clock.LevelLoad) || Clock.Time < 0f || Clock.FrameCount < 0 || Clock.TimeScale is < 0f or > 100f)
            throw new InvalidDataException("clocks that no game could show");
        AtStart = ReadStatics(r);
        AfterLoad = ReadStatics(r);
        StoreAtStart = ReadStore(r);
        StoreAfterLoad = ReadStore(r);

        int frames = Count(r, MaxFrames, "frames");
        int runs = Count(r, frames, "frame runs");
        FrameSeconds = new List<float>(frames);
        for (int i = 0; i < runs; i++)
        {
            int count = r.ReadInt32();
            float seconds = r.ReadSingle();
            if (count <= 0 || FrameSeconds.Count + count > frames) throw new InvalidDataException("frame runs do not add up");
            for (int k = 0; k < count; k++) FrameSeconds.Add(seconds);
        }
        if (FrameSeconds.Count != frames) throw new InvalidDataException("frame runs do not add up");

        int steps = Count(r, MaxSteps, "steps");
        Steps = new List<RideInput>(steps);
        var before = RideInput.None;
        for (int i = 0; i < steps; i++)
        {
            before = RideInputCoding.ReadDelta(r, before);
            Steps.Add(before);
        }

        Inputs = new List<InputSnapshot>(frames);
        var input = new InputSnapshot();
        for (int i = 0; i < frames; i++)
        {
            input = InputSnapshot.ReadDelta(r, input);
            Inputs.Add(input);
        }

        int poses = Count(r, MaxPoses, "ghost poses");
        Poses = new List<GhostPose>(poses);
        for (int i = 0; i < poses; i++)
            Poses.Add(new GhostPose(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));

        Result = new RideResult
        {
            Score = r.ReadSingle(),
            DistanceKm = r.ReadSingle(),
            MoneyEarned = r.ReadInt32(),
            Crashes = r.ReadInt32(),
            End = ReadText(r),
            Frames = r.ReadInt32(),
        };
    }

    static void WriteStatics(BinaryWriter w, RideStatics s)
    {
        w.Write(s.GameMode); w.Write(s.TrafficLevel); w.Write(s.LevelTheme); w.Write(s.CurrentLevelId); w.Write(s.ClosePassesGoal);
        w.Write(s.TotalDistance); w.Write(s.TimeLeft); w.Write(s.PoliceChance);
        w.Write(s.IsCity); w.Write(s.IsCareerMode);
        foreach (var list in new[] { s.Checkpoints, s.PolicePatrols, s.PendingPolice })
        {
            w.Write(list.Length);
            foreach (float f in list) w.Write(f);
        }
    }

    static RideStatics ReadStatics(BinaryReader r)
    {
        var s = new RideStatics
        {
            GameMode = r.ReadInt32(),
            TrafficLevel = r.ReadInt32(),
            LevelTheme = r.ReadInt32(),
            CurrentLevelId = r.ReadInt32(),
            ClosePassesGoal = r.ReadInt32(),
            TotalDistance = r.ReadSingle(),
            TimeLeft = r.ReadSingle(),
            PoliceChance = r.ReadSingle(),
            IsCity = r.ReadBoolean(),
            IsCareerMode = r.ReadBoolean(),
        };
        float[] List()
        {
            int n = Count(r, MaxList, "list values");
            var a = new float[n];
            for (int i = 0; i < n; i++)
            {
                a[i] = r.ReadSingle();
                if (!float.IsFinite(a[i])) throw new InvalidDataException("a level setting that is not a number");
            }
            return a;
        }
        s.Checkpoints = List();
        s.PolicePatrols = List();
        s.PendingPolice = List();
        if (!float.IsFinite(s.TotalDistance) || !float.IsFinite(s.TimeLeft) || !float.IsFinite(s.PoliceChance))
            throw new InvalidDataException("a level setting that is not a number");
        if (s.TrafficLevel is < 0 or > 100) throw new InvalidDataException("traffic beyond 0–100 %");
        return s;
    }

    static void WriteStore(BinaryWriter w, List<StoredValue> entries)
    {
        w.Write(entries.Count);
        foreach (var e in entries)
        {
            w.Write(e.Key);
            w.Write((byte)e.Kind);
            switch (e.Kind)
            {
                case SettingKind.Int: w.Write(e.Int); break;
                case SettingKind.Float: w.Write(e.Float); break;
                default: w.Write(e.Text ?? ""); break;
            }
        }
    }

    static List<StoredValue> ReadStore(BinaryReader r)
    {
        int n = Count(r, MaxEntries, "saved values");
        var list = new List<StoredValue>(n);
        for (int i = 0; i < n; i++)
        {
            string key = ReadText(r);
            var kind = (SettingKind)r.ReadByte();
            list.Add(kind switch
            {
                SettingKind.Int => new StoredValue(key, kind, r.ReadInt32(), 0f, null),
                SettingKind.Float => new StoredValue(key, kind, 0, r.ReadSingle(), null),
                SettingKind.String => new StoredValue(key, kind, 0, 0f, ReadText(r, 4096)),
                _ => throw new InvalidDataException($"a saved value of unknown kind {(int)kind}"),
            });
        }
        return list;
    }

    static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what} (at most {max})");
        return n;
    }

    static string ReadText(BinaryReader r, int max = MaxText)
    {
        // BinaryReader's string length comes first as a 7-bit number; refuse long ones before reading them
        string s = r.ReadString();
        if (s.Length > max) throw new InvalidDataException("a text too long");
        return s;
    }

    /// <summary>A reading stream that refuses to give more than a set number of bytes (a packed file that unpacks without end).</summary>
    sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        long _read;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, (int)Math.Min(count, limit - _read + 1));
            _read += n;
            if (_read > limit) throw new InvalidDataException("the recording unpacks to more than a ride can hold");
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
