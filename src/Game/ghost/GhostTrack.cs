using System.Buffers.Binary;
using System.Numerics;

/// <summary>
/// The poses of one flight, a few times a second: where the visible airplane was and how it was turned, from its
/// appearance to its stop. Kept in arrays made once, so recording and playing it back allocate nothing. Written as a
/// small binary file: a header with the level and the flight's score, 20 bytes a pose (the position as three floats,
/// the rotation as four 16-bit fractions) and a checksum.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Physics steps between two poses: 5 steps of 0.02 s, ten poses a second.</summary>
    public const int StepsPerPose = 5;
    public const float Interval = StepsPerPose * Glidepath.Engine.Clock.FixedStep;
    /// <summary>Ten minutes of flight; a longer one keeps its first ten minutes.</summary>
    public const int MostPoses = 6000;

    private const uint Magic = 0x48475047; // "GPGH" read as a little-endian number
    private const byte Version = 1;
    private const int HeaderBytes = 4 + 1 + 4 + 4 + 4 + 4 + 4 + 4 + 4;
    private const int PoseBytes = 12 + 8;
    private const int ChecksumBytes = 4;

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    public GhostTrack(int capacity = MostPoses)
    {
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
    }

    /// <summary>The level template it was flown on.</summary>
    public int Template { get; set; }

    public GhostScore Score { get; set; }

    public int Count { get; private set; }

    public int Capacity => _positions.Length;

    /// <summary>Seconds from the first pose to the last.</summary>
    public float Duration => Count <= 1 ? 0f : (Count - 1) * Interval;

    public Vector3 PositionAt(int index) => _positions[index];

    public Quaternion RotationAt(int index) => _rotations[index];

    public void Clear()
    {
        Count = 0;
        Template = 0;
        Score = default;
    }

    /// <summary>Adds the next pose; false (and nothing kept) once the track is full.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Count == _positions.Length) return false;
        _positions[Count] = position;
        _rotations[Count] = Quaternion.Normalize(rotation);
        Count++;
        return true;
    }

    /// <summary>The pose <paramref name="seconds"/> after the first, between the two nearest poses; the last one after the end.</summary>
    public void PoseAt(float seconds, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0) throw new InvalidOperationException("an empty track has no pose");
        float at = Math.Max(0f, seconds) / Interval;
        int i = (int)at;
        if (i >= Count - 1)
        {
            position = _positions[Count - 1];
            rotation = _rotations[Count - 1];
            return;
        }
        float t = at - i;
        position = Vector3.Lerp(_positions[i], _positions[i + 1], t);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[i + 1], t);
    }

    public void CopyFrom(GhostTrack other)
    {
        if (other.Count > Capacity) throw new ArgumentException($"a track of {other.Count} poses does not fit in {Capacity}", nameof(other));
        Array.Copy(other._positions, _positions, other.Count);
        Array.Copy(other._rotations, _rotations, other.Count);
        Count = other.Count;
        Template = other.Template;
        Score = other.Score;
    }

    public byte[] Encode()
    {
        var bytes = new byte[HeaderBytes + Count * PoseBytes + ChecksumBytes];
        var w = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(w, Magic);
        w[4] = Version;
        int at = 5;
        Int(w, ref at, Template);
        Int(w, ref at, Score.Reward);
        Int(w, ref at, Score.Multiplier);
        Int(w, ref at, Score.Coins);
        Float(w, ref at, Score.Seconds);
        Float(w, ref at, Interval);
        Int(w, ref at, Count);
        for (int i = 0; i < Count; i++)
        {
            var p = _positions[i];
            Float(w, ref at, p.X);
            Float(w, ref at, p.Y);
            Float(w, ref at, p.Z);
            var q = _rotations[i];
            Fraction(w, ref at, q.X);
            Fraction(w, ref at, q.Y);
            Fraction(w, ref at, q.Z);
            Fraction(w, ref at, q.W);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(w[at..], Checksum(w[..at]));
        return bytes;
    }

    /// <summary>
    /// The track in <paramref name="bytes"/>, flown on <paramref name="template"/>; null, with <paramref name="why"/>,
    /// for anything no game could have written (cut short, grown, flipped bits, another level's, impossible numbers).
    /// </summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, int template, out string? why)
    {
        why = null;
        if (bytes.Length < HeaderBytes + ChecksumBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            return Fail("it is not a ghost file", out why);
        if (bytes[4] != Version) return Fail($"it is of version {bytes[4]}, this game reads {Version}", out why);
        int at = 5;
        int flownOn = ReadInt(bytes, ref at);
        int reward = ReadInt(bytes, ref at), multiplier = ReadInt(bytes, ref at), coins = ReadInt(bytes, ref at);
        float seconds = ReadFloat(bytes, ref at), interval = ReadFloat(bytes, ref at);
        int count = ReadInt(bytes, ref at);
        if (count < 1 || count > MostPoses) return Fail($"it holds {count} poses", out why);
        if (bytes.Length != HeaderBytes + count * PoseBytes + ChecksumBytes) return Fail($"it is {bytes.Length} bytes long, not the {HeaderBytes + count * PoseBytes + ChecksumBytes} its {count} poses take", out why);
        int body = bytes.Length - ChecksumBytes;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]) != Checksum(bytes[..body])) return Fail("its checksum does not match", out why);
        if (flownOn != template) return Fail($"it was flown on level {flownOn}", out why);
        if (interval != Interval) return Fail($"its poses are {interval} s apart, not {Interval}", out why);
        if (reward < 0 || multiplier < 1 || coins < 0 || !float.IsFinite(seconds) || seconds < 0) return Fail("its score is impossible", out why);
        var track = new GhostTrack(count) { Template = flownOn, Score = new GhostScore(reward, multiplier, coins, seconds) };
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(ReadFloat(bytes, ref at), ReadFloat(bytes, ref at), ReadFloat(bytes, ref at));
            var q = new Quaternion(ReadFraction(bytes, ref at), ReadFraction(bytes, ref at), ReadFraction(bytes, ref at), ReadFraction(bytes, ref at));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || q.LengthSquared() < 0.5f)
                return Fail($"pose {i} is impossible", out why);
            track.Add(p, q);
        }
        return track;
    }

    private static GhostTrack? Fail(string problem, out string why)
    {
        why = problem;
        return null;
    }

    private static void Int(Span<byte> w, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], value);
        at += 4;
    }

    private static void Float(Span<byte> w, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(w[at..], value);
        at += 4;
    }

    private static void Fraction(Span<byte> w, ref int at, float value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(w[at..], (short)MathF.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue));
        at += 2;
    }

    private static int ReadInt(ReadOnlySpan<byte> r, ref int at)
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(r[at..]);
        at += 4;
        return value;
    }

    private static float ReadFloat(ReadOnlySpan<byte> r, ref int at)
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(r[at..]);
        at += 4;
        return value;
    }

    private static float ReadFraction(ReadOnlySpan<byte> r, ref int at)
    {
        float value = BinaryPrimitives.ReadInt16LittleEndian(r[at..]) / (float)short.MaxValue;
        at += 2;
        return value;
    }

    /// <summary>FNV-1a over the bytes: enough to tell a damaged file from a whole one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (byte b in bytes) hash = (hash ^ b) * 16777619;
        return hash;
    }
}
