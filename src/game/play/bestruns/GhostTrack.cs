// A recorded run: the car's position and rotation 20 times a second from the start of the
// clock, and which vehicle drove it. Kept as ghosts/level<N>.ghost in the data folder, in a
// small binary form: "VGHO", a version, the vehicle, the rate, the count, then seven
// little-endian floats a sample (x, y, z and the rotation's x, y, z, w). A minute is 34 kB.
using System.Buffers.Binary;
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.Play.BestRuns;

public sealed class GhostTrack
{
    public const int Rate = 20;
    public const float Interval = 1f / Rate;
    /// <summary>Longer than any clock a level gives, so a file claiming more is not a ghost.</summary>
    public const int MaxSamples = Rate * 60 * 30;
    private const int HeaderSize = 12, SampleSize = 28;
    private const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "VGHO"u8;

    public int Vehicle { get; }
    public List<Vector3> Positions { get; }
    public List<Quaternion> Rotations { get; }

    /// <param name="capacity">Samples room is made for now, so that a recording run does not grow its lists mid-drive.</param>
    public GhostTrack(int vehicle, int capacity = 0)
    {
        Vehicle = vehicle;
        capacity = Math.Clamp(capacity, 0, MaxSamples);
        Positions = new List<Vector3>(capacity);
        Rotations = new List<Quaternion>(capacity);
    }

    public int Count => Positions.Count;

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Count == 0 ? 0f : (Count - 1) * Interval;

    public void Add(Vector3 position, Quaternion rotation)
    {
        if (Count >= MaxSamples) return;
        Positions.Add(position);
        Rotations.Add(rotation);
    }

    /// <summary>The pose <paramref name="t"/> seconds after the clock started, between the two samples around it.</summary>
    public (Vector3 Position, Quaternion Rotation) At(float t)
    {
        float f = Math.Clamp(t * Rate, 0f, Count - 1);
        int i = Math.Min((int)f, Count - 1);
        int j = Math.Min(i + 1, Count - 1);
        float u = f - i;
        return (Vector3.Lerp(Positions[i], Positions[j], u), Quaternion.Slerp(Rotations[i], Rotations[j], u));
    }

    public static string? FilePath(int level) =>
        Records.DataFolder is { } d ? Path.Combine(d, "ghosts", $"level{level + 1}.ghost") : null;

    /// <summary>The size of the file of a run of <paramref name="samples"/> samples.</summary>
    public static int FileSize(int samples) => HeaderSize + samples * SampleSize;

    public byte[] ToBytes()
    {
        var bytes = new byte[FileSize(Count)];
        Encode(bytes);
        return bytes;
    }

    /// <summary>Writes the file's bytes into <paramref name="s"/>, which holds <see cref="FileSize"/> of <see cref="Count"/>.</summary>
    public void Encode(Span<byte> s)
    {
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        s[6] = (byte)Vehicle;
        s[7] = Rate;
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], Count);
        for (int k = 0; k < Count; k++)
        {
            var at = s.Slice(HeaderSize + k * SampleSize, SampleSize);
            var p = Positions[k];
            var q = Rotations[k];
            BinaryPrimitives.WriteSingleLittleEndian(at, p.X);
            BinaryPrimitives.WriteSingleLittleEndian(at[4..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(at[8..], p.Z);
            BinaryPrimitives.WriteSingleLittleEndian(at[12..], q.X);
            BinaryPrimitives.WriteSingleLittleEndian(at[16..], q.Y);
            BinaryPrimitives.WriteSingleLittleEndian(at[20..], q.Z);
            BinaryPrimitives.WriteSingleLittleEndian(at[24..], q.W);
        }
    }

    /// <exception cref="FormatException">The bytes are not a ghost this game wrote.</exception>
    public static GhostTrack FromBytes(ReadOnlySpan<byte> s)
    {
        if (s.Length < HeaderSize || !s[..4].SequenceEqual(Magic)) throw new FormatException("not a ghost file");
        if (BinaryPrimitives.ReadUInt16LittleEndian(s[4..]) != Version) throw new FormatException("a ghost of another version");
        int vehicle = s[6];
        if (vehicle > 5) throw new FormatException($"vehicle {vehicle}");
        if (s[7] != Rate) throw new FormatException($"{s[7]} samples a second");
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
        if (count < 1 || count > MaxSamples || s.Length != HeaderSize + count * SampleSize)
            throw new FormatException($"{count} samples in {s.Length} bytes");
        var track = new GhostTrack(vehicle);
        Span<float> v = stackalloc float[7];
        for (int k = 0; k < count; k++)
        {
            var at = s[(HeaderSize + k * SampleSize)..];
            for (int c = 0; c < 7; c++)
            {
                v[c] = BinaryPrimitives.ReadSingleLittleEndian(at[(c * 4)..]);
                if (!float.IsFinite(v[c])) throw new FormatException($"sample {k} is not a number");
            }
            var q = new Quaternion(v[3], v[4], v[5], v[6]);
            if (q.LengthSquared() < 0.5f) throw new FormatException($"sample {k} has no rotation");
            track.Add(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(q));
        }
        return track;
    }

    /// <summary>The ghost of level index <paramref name="level"/>, or null when there is none or it cannot be read (then it is set aside).</summary>
    public static GhostTrack? Load(int level)
    {
        var path = FilePath(level);
        if (path == null) return null;
        // The last record's ghost may still be on its way to the disk.
        SafeFile.WaitFor(path);
        if (!File.Exists(path)) return null;
        try { return FromBytes(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            SafeFile.PutAside(path, e.Message, "The ghost", "the level is driven without it");
            return null;
        }
    }

    private const string SaveFailed = "Saving the ghost failed";
    private static readonly System.Buffers.SpanAction<byte, GhostTrack> Encoder = static (into, track) => track.Encode(into);

    /// <summary>Makes room for saving a run of up to <paramref name="samples"/> samples as <paramref name="path"/> without allocating then.</summary>
    public static void PrepareSave(string path, int samples) => SafeFile.Prepare(path, FileSize(samples), SaveFailed);

    /// <summary>Queues the run to be written as <paramref name="path"/> by the writer thread; the bytes are taken at once.</summary>
    public void Save(string? path)
    {
        if (path == null || Count == 0) return;
        SafeFile.WriteLater(path, FileSize(Count), this, Encoder, SaveFailed);
    }
}
