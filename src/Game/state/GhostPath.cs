using System.Buffers.Binary;
using Engine.Loop;

namespace Game.State;

/// <summary>
/// A flight's path as its ghost flies it again: where the aircraft was and how its airframe lay,
/// every <see cref="Interval"/> seconds of game time from its release. Kept per level in the data
/// folder (<see cref="FileName"/>), a few kilobytes:
/// <code>
/// "IFGHOST1"                          8 bytes
/// level, aircraft (hangar index)      int32 each
/// interval, flight time (seconds)     float32 each
/// samples                             int32, then each: x, y, z (float32), the attitude's
///                                     quaternion x, y, z, w (int16, 1 = 32767)
/// checksum                            uint32, FNV-1a of every byte before it
/// </code>
/// all little-endian. A file that is not one, is cut short, holds more than <see cref="MaxSamples"/>
/// samples or numbers that are not finite, or fails its checksum, is refused with a warning naming
/// it and what is wrong; the level then flies without a ghost, and the file stays until a better
/// run replaces it.
/// </summary>
public sealed class GhostPath
{
    public const float Interval = 0.5f;

    /// <summary>The most samples kept: a flight of some 34 minutes; a longer one keeps its first part.</summary>
    public const int MaxSamples = 4096;

    private const string Magic = "IFGHOST1";
    private const int HeaderBytes = 8 + 4 + 4 + 4 + 4 + 4;
    private const int SampleBytes = 12 + 8;

    private readonly Vec3[] _positions = new Vec3[MaxSamples];
    private readonly Quat[] _attitudes = new Quat[MaxSamples];

    /// <summary>The level's build index.</summary>
    public int Level { get; set; }

    /// <summary>The aircraft flown (the hangar's index, "Plane").</summary>
    public int Aircraft { get; set; }

    /// <summary>The flight's time from release to clear, in seconds.</summary>
    public float Seconds { get; set; }

    public int Count { get; private set; }

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Span => Count > 1 ? (Count - 1) * Interval : 0f;

    public Vec3 PositionAt(int i) => _positions[i];

    public Quat AttitudeAt(int i) => _attitudes[i];

    public void Clear()
    {
        Count = 0;
        Seconds = 0f;
    }

    /// <summary>Adds the next sample; false once the path is full.</summary>
    public bool Add(Vec3 position, Quat attitude)
    {
        if (Count == MaxSamples) return false;
        _positions[Count] = position;
        _attitudes[Count] = attitude;
        Count++;
        return true;
    }

    /// <summary>Copies <paramref name="other"/> into this path.</summary>
    public void CopyFrom(GhostPath other)
    {
        Level = other.Level;
        Aircraft = other.Aircraft;
        Seconds = other.Seconds;
        Count = other.Count;
        Array.Copy(other._positions, _positions, Count);
        Array.Copy(other._attitudes, _attitudes, Count);
    }

    /// <summary>Where the path is <paramref name="t"/> seconds after its first sample: a smooth curve through the samples, the attitude turned evenly between them; held at the ends.</summary>
    public void Pose(float t, out Vec3 position, out Quat attitude)
    {
        if (Count == 0)
        {
            position = Vec3.Zero;
            attitude = Quat.Identity;
            return;
        }
        var u = Math.Clamp(t / Interval, 0f, Count - 1);
        var i = Math.Min((int)u, Count - 1);
        var f = u - i;
        if (i >= Count - 1)
        {
            position = _positions[Count - 1];
            attitude = _attitudes[Count - 1];
            return;
        }
        var p0 = _positions[Math.Max(i - 1, 0)];
        var p1 = _positions[i];
        var p2 = _positions[i + 1];
        var p3 = _positions[Math.Min(i + 2, Count - 1)];
        position = CatmullRom(p0, p1, p2, p3, f);
        attitude = Quat.Slerp(_attitudes[i], _attitudes[i + 1], f);
    }

    private static Vec3 CatmullRom(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // ---- the file ------------------------------------------------------------------------------

    /// <summary>The ghost's file of level <paramref name="level"/> in the data folder.</summary>
    public static string FileName(int level) => $"ghost-level{level.ToString(System.Globalization.CultureInfo.InvariantCulture)}.bin";

    /// <summary>The file's bytes.</summary>
    public byte[] Encode()
    {
        var bytes = new byte[HeaderBytes + Count * SampleBytes + 4];
        var span = bytes.AsSpan();
        for (var i = 0; i < Magic.Length; i++) span[i] = (byte)Magic[i];
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], Level);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], Aircraft);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], Interval);
        BinaryPrimitives.WriteSingleLittleEndian(span[20..], Seconds);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Count);
        var at = HeaderBytes;
        for (var i = 0; i < Count; i++)
        {
            var p = _positions[i];
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], p.Z);
            var q = Quat.Normalize(_attitudes[i]);
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 12)..], Pack(q.X));
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 14)..], Pack(q.Y));
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 16)..], Pack(q.Z));
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 18)..], Pack(q.W));
            at += SampleBytes;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return bytes;
    }

    /// <summary>Reads a ghost's bytes into this path; the reason it is none, or null when it was read.</summary>
    public string? Decode(ReadOnlySpan<byte> bytes, int level)
    {
        Clear();
        if (bytes.Length < HeaderBytes + 4) return "it is too short to be a ghost";
        for (var i = 0; i < Magic.Length; i++)
        {
            if (bytes[i] != Magic[i]) return $"it does not start with \"{Magic}\"";
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        if (count < 0 || count > MaxSamples) return $"it says it holds {count} samples (0 to {MaxSamples})";
        var end = HeaderBytes + count * SampleBytes;
        if (bytes.Length != end + 4) return $"it is {bytes.Length} bytes long where its {count} samples take {end + 4}";
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..]) != Checksum(bytes[..end])) return "its checksum does not match (the file was changed or cut)";
        var fileLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (fileLevel != level) return $"it is the ghost of level {fileLevel}, not of level {level}";
        var aircraft = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        var interval = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        var seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[20..]);
        if (interval != Interval) return $"its samples are {interval} s apart, not {Interval} s";
        if (!float.IsFinite(seconds) || seconds < 0f) return $"its flight time {seconds} is not a time";
        for (var i = 0; i < count; i++)
        {
            var at = HeaderBytes + i * SampleBytes;
            var p = new Vec3(
                BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 8)..]));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Clear();
                return $"sample {i} is no position";
            }
            var q = new Quat(
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 12)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 14)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 16)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 18)..])));
            Add(p, q.LengthSquared() > 1e-6f ? Quat.Normalize(q) : Quat.Identity);
        }
        Level = fileLevel;
        Aircraft = aircraft;
        Seconds = seconds;
        return null;
    }

    /// <summary>Writes the file atomically (a temporary file of its own, flushed, renamed over it); false, with the error in the log, when it could not be written.</summary>
    public bool Save(string path, Log log)
    {
        var tmp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encode());
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the ghost {path}: {e.Message}");
            try
            {
                File.Delete(tmp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Said above; a later save replaces it.
            }
            return false;
        }
    }

    /// <summary>Reads the file of level <paramref name="level"/>; false when there is none or it is refused (said in the log).</summary>
    public bool Load(string path, int level, Log log)
    {
        Clear();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            var length = new FileInfo(path).Length;
            if (length > HeaderBytes + MaxSamples * SampleBytes + 4)
            {
                log.Warning($"The ghost {path} is not read: at {length} bytes it is larger than any ghost; the level flies without one.");
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read the ghost {path}: {e.Message}; the level flies without one.");
            return false;
        }
        if (Decode(bytes, level) is { } why)
        {
            log.Warning($"The ghost {path} is not read: {why}; the level flies without one.");
            return false;
        }
        return true;
    }

    private static short Pack(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    private static float Unpack(short v) => v / (float)short.MaxValue;

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        foreach (var b in bytes) h = (h ^ b) * 16777619u;
        return h;
    }
}
