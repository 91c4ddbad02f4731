/*
 * Turns a GhostTrack into one line of text and back. Encode rounds each value to a whole number,
 * writes the differences between successive samples, then deflates, base64-encodes and checksums
 * the result. TryDecode undoes those steps in reverse, running the cheap checks on the text before
 * it inflates anything, and TryDecodeFor adds the match with a level and course. The writing and
 * reading helpers form pairs (Delta with ReadDelta, WriteVar with ReadVar), so a change to one
 * side needs the same change on the other. Nothing is kept between calls; the running totals are
 * locals that both directions start at zero.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The text form of a recorded run, sent to the game server as a level record's game data and kept in the data
/// folder: <c>QG1.</c>, the base64 of a deflated binary body, <c>.</c>, and the CRC-32 of the base64 part as eight
/// hex digits. The body holds the header (level, course hash, seed, version, name, finish time in milliseconds,
/// rank) and the samples delta-coded as zigzag varints: time in milliseconds, position in centimetres, rotation
/// components in steps of 1/16384. A 90 s run at 15 samples a second is about 10 KB of text.
/// </summary>
public static class GhostCodec
{
    /// <summary>
    /// Written into the prefix and compared for equality on reading, so raising it makes TryDecode
    /// answer UnknownVersion for every text stored under the old number.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Longest replay text accepted; the game's own stay well below it.</summary>
    public const int MaxTextLength = 64 * 1024;

    private const string Prefix = "QG";
    /// <summary>
    /// Limits the inflated body, which can be far larger than the text it came from.
    /// </summary>
    private const int MaxBodyBytes = 1024 * 1024;
    /// <summary>
    /// At 15 samples a second this is 2,000 seconds of riding.
    /// </summary>
    private const int MaxSamples = 30_000;
    private const int MaxPoses = 10_000;
    /// <summary>
    /// Counted in characters when writing; ReadText allows four times as many bytes, since a UTF-8
    /// character takes at most four.
    /// </summary>
    private const int MaxTextField = 64;
    private const float PositionStep = 0.01f;
    private const float RotationScale = 16384f;
    private const float MaxCoordinate = 1_000_000f;

    public static string Encode(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        using var body = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the body stream usable for the
        // compression below.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(track.LevelId);
            w.Write(track.CourseHash);
            w.Write(track.Seed);
            w.Write(Clip(track.GameVersion));
            w.Write(Clip(track.PlayerName));
            w.Write(Millis(track.FinishTime));
            w.Write(track.Rank);
            WriteVar(w, (uint)track.Samples.Length);
            // Running totals of the rounded values, not of the floats, so rounding errors do not
            // add up along the run. They start at zero, which means the first sample is stored in
            // full as its difference from zero.
            long t = 0, px = 0, py = 0, pz = 0, qx = 0, qy = 0, qz = 0, qw = 0;
            var prevRot = Quaternion.Identity;
            foreach (var s in track.Samples)
            {
                var rot = Quaternion.Normalize(s.Rotation);
                // q and -q are the same rotation: keep the sign that continues the previous one, so deltas stay small.
                if (Quaternion.Dot(rot, prevRot) < 0f)
                {
                    rot = Quaternion.Negate(rot);
                }

                // Remembers the rotation after its sign was chosen, so the next sample is compared
                // with what was really written.
                prevRot = rot;
                t = Delta(w, t, Millis(s.Time));
                px = Delta(w, px, Step(s.Position.X));
                py = Delta(w, py, Step(s.Position.Y));
                pz = Delta(w, pz, Step(s.Position.Z));
                qx = Delta(w, qx, Rot(rot.X));
                qy = Delta(w, qy, Rot(rot.Y));
                qz = Delta(w, qz, Rot(rot.Z));
                qw = Delta(w, qw, Rot(rot.W));
            }

            WriteVar(w, (uint)track.Poses.Length);
            long pt = 0;
            foreach (var p in track.Poses)
            {
                pt = Delta(w, pt, Millis(p.Time));
                // Clamped to the range ReadBody accepts, since a state above 255 makes it reject
                // the whole run.
                WriteVar(w, (uint)Math.Clamp(p.State, 0, 255));
            }
        }

        using var packed = new MemoryStream();
        // The deflate stream must be disposed before the packed bytes are read, because only then
        // is its last block written out.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Writing left the position at the end, and CopyTo copies from the current position
            // onward.
            body.Position = 0;
            body.CopyTo(deflate);
        }

        // GetBuffer returns the whole backing array, unused capacity included, so the length has
        // to be passed along.
        var payload = Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
        return Prefix + FormatVersion.ToString(CultureInfo.InvariantCulture) + "." + payload + "." + Crc32.Of(payload).ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a replay text. Nothing in it is trusted: sizes, counts, numbers and texts are bounded, and any fault
    /// gives a result other than <see cref="GhostDecodeResult.Ok"/> and no track.
    /// </summary>
    public static GhostDecodeResult TryDecode(string? text, out GhostTrack? track)
    {
        track = null;
        if (string.IsNullOrEmpty(text))
        {
            return GhostDecodeResult.Empty;
        }

        if (text.Length > MaxTextLength)
        {
            return GhostDecodeResult.TooLarge;
        }

        var firstDot = text.IndexOf('.', StringComparison.Ordinal);
        var lastDot = text.LastIndexOf('.');
        // Two separate dots are needed; with only one, firstDot equals lastDot and the text is
        // refused. The prefix holds no dot, so past this check firstDot is at least the prefix
        // length and the slice below cannot have a negative length.
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || firstDot < 0 || lastDot <= firstDot)
        {
            return GhostDecodeResult.NotAReplay;
        }

        var version = text.AsSpan(Prefix.Length, firstDot - Prefix.Length);
        // NumberStyles.None admits digits only, so a sign, a space or an empty version fails here.
        if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
        {
            return GhostDecodeResult.NotAReplay;
        }

        if (v != FormatVersion)
        {
            return GhostDecodeResult.UnknownVersion;
        }

        var payload = text.AsSpan(firstDot + 1, lastDot - firstDot - 1);
        var sum = text.AsSpan(lastDot + 1);
        // The checksum covers the base64 characters, not the bytes behind them, so a garbled text
        // is turned away before any decoding or inflating.
        if (sum.Length != 8 || !uint.TryParse(sum, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var expected)
            || Crc32.Of(payload) != expected)
        {
            return GhostDecodeResult.BadChecksum;
        }

        // Bad base64, a broken deflate stream, a body that ends early and an overlong number
        // surface as exceptions; the out-of-range values ReadBody finds surface as null. Both end
        // as Damaged.
        try
        {
            var packed = Convert.FromBase64String(payload.ToString());
            var body = Inflate(packed);
            track = body is null ? null : ReadBody(body);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            track = null;
        }

        return track is null ? GhostDecodeResult.Damaged : GhostDecodeResult.Ok;
    }

    /// <summary>
    /// Reads a replay text that must belong to level <paramref name="levelId"/> and, when given, to the course with
    /// <paramref name="courseHash"/>.
    /// </summary>
    public static GhostDecodeResult TryDecodeFor(string? text, int levelId, uint? courseHash, out GhostTrack? track)
    {
        var result = TryDecode(text, out track);
        // The level is compared first, so a run that differs in both level and course reports
        // OtherLevel. A null courseHash skips the course check.
        if (result == GhostDecodeResult.Ok && track!.LevelId != levelId)
        {
            result = GhostDecodeResult.OtherLevel;
        }
        else if (result == GhostDecodeResult.Ok && courseHash is { } hash && track!.CourseHash != hash)
        {
            result = GhostDecodeResult.OtherCourse;
        }

        // Drops a track that decoded well but belongs elsewhere, so callers get a non-null track
        // only together with Ok.
        if (result != GhostDecodeResult.Ok)
        {
            track = null;
        }

        return result;
    }

    /// <summary>
    /// Returns null once the output would pass MaxBodyBytes; the test comes before the write, so
    /// the output never grows beyond the limit.
    /// </summary>
    private static byte[]? Inflate(byte[] packed)
    {
        using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            // A small text that inflates without end is not a replay of ours.
            if (output.Length + n > MaxBodyBytes)
            {
                return null;
            }

            output.Write(buffer, 0, n);
        }

        return output.ToArray();
    }

    /// <summary>
    /// Reads the fields in exactly the order Encode writes them. Returns null for a value out of
    /// range and lets the reader's exceptions pass up to TryDecode.
    /// </summary>
    private static GhostTrack? ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var level = r.ReadInt32();
        var course = r.ReadUInt32();
        var seed = r.ReadInt32();
        var version = ReadText(r);
        var name = ReadText(r);
        var finishMs = r.ReadInt32();
        var rank = r.ReadInt32();
        if (version is null || name is null || finishMs is < 0 or > 86_400_000 || rank is < 0 or > 1000)
        {
            return null;
        }

        var count = ReadVar(r);
        // Checked before the array is allocated, so a false count cannot claim a huge block. Zero
        // is refused too, as GhostPlayback cannot play a run without samples.
        if (count is 0 or > MaxSamples)
        {
            return null;
        }

        var samples = new GhostSample[count];
        long t = 0, px = 0, py = 0, pz = 0, qx = 0, qy = 0, qz = 0, qw = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var before = t;
            t += ReadDelta(r);
            px += ReadDelta(r);
            py += ReadDelta(r);
            pz += ReadDelta(r);
            qx += ReadDelta(r);
            qy += ReadDelta(r);
            qz += ReadDelta(r);
            qw += ReadDelta(r);
            // Times may repeat but not go back, which the forward cursor of GhostPlayback relies
            // on. The upper bound is one day in milliseconds, the same limit Millis clamps to.
            if (t < before || t > 86_400_000)
            {
                return null;
            }

            var p = new Vector3(px * PositionStep, py * PositionStep, pz * PositionStep);
            var q = new Quaternion(qx / RotationScale, qy / RotationScale, qz / RotationScale, qw / RotationScale);
            var len = q.Length();
            // Rounding leaves a unit rotation's length very close to 1, so a length outside 0.5 to
            // 1.5 means damaged data. The small error that remains is removed by normalising
            // below.
            if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate || len is < 0.5f or > 1.5f)
            {
                return null;
            }

            samples[i] = new GhostSample(t / 1000f, p, Quaternion.Normalize(q));
        }

        var poseCount = ReadVar(r);
        // Zero is allowed here, unlike for samples: GhostPlayback then reports state 0 throughout.
        if (poseCount > MaxPoses)
        {
            return null;
        }

        var poses = new GhostPoseChange[poseCount];
        long pt = 0;
        for (var i = 0; i < poses.Length; i++)
        {
            var before = pt;
            pt += ReadDelta(r);
            var state = ReadVar(r);
            if (pt < before || pt > 86_400_000 || state > 255)
            {
                return null;
            }

            poses[i] = new GhostPoseChange(pt / 1000f, (int)state);
        }

        // Bytes left over after the last pose mean the counts and the content disagree, so the run
        // is refused.
        if (r.BaseStream.Position != r.BaseStream.Length)
        {
            return null;
        }

        return new GhostTrack
        {
            LevelId = level,
            CourseHash = course,
            Seed = seed,
            GameVersion = version,
            PlayerName = name,
            FinishTime = finishMs / 1000f,
            Rank = rank,
            Samples = samples,
            Poses = poses,
        };
    }

    /// <summary>
    /// Matches BinaryWriter's string format: the UTF-8 byte count as a varint, then the bytes.
    /// Returns null for a text that is too long or holds control characters.
    /// </summary>
    private static string? ReadText(BinaryReader r)
    {
        var length = ReadVar(r);
        if (length > MaxTextField * 4)
        {
            return null;
        }

        var bytes = r.ReadBytes((int)length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortfall is turned into an exception here.
        if (bytes.Length != length)
        {
            throw new EndOfStreamException();
        }

        var text = Encoding.UTF8.GetString(bytes);
        foreach (var ch in text)
        {
            if (char.IsControl(ch))
            {
                return null;
            }
        }

        return text;
    }

    /// <summary>
    /// Drops control characters, which ReadText would refuse, and surrogates, so the cut at 64
    /// characters cannot split a pair.
    /// </summary>
    private static string Clip(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, MaxTextField));
        foreach (var ch in text)
        {
            if (clean.Length >= MaxTextField)
            {
                break;
            }

            if (!char.IsControl(ch) && !char.IsSurrogate(ch))
            {
                clean.Append(ch);
            }
        }

        return clean.ToString();
    }

    /// <summary>
    /// Clamping to one day keeps the result at 86,400,000 or less, which fits an int.
    /// </summary>
    private static int Millis(float seconds) => (int)MathF.Round(Math.Clamp(seconds, 0f, 86_400f) * 1000f);

    private static long Step(float v) => (long)MathF.Round(Math.Clamp(v, -MaxCoordinate, MaxCoordinate) / PositionStep);

    private static long Rot(float v) => (long)MathF.Round(Math.Clamp(v, -1f, 1f) * RotationScale);

    /// <summary>
    /// Writes the difference in zigzag form, which folds the sign into the lowest bit so that small
    /// negative steps stay short: 0, -1, 1, -2 become 0, 1, 2, 3. Going from 1234 to 1231 gives -3,
    /// stored as 5 in one byte. Returns the new value for the caller to keep as the next previous
    /// one.
    /// </summary>
    private static long Delta(BinaryWriter w, long previous, long value)
    {
        var d = value - previous;
        WriteVar(w, (ulong)((d << 1) ^ (d >> 63)));
        return value;
    }

    private static long ReadDelta(BinaryReader r)
    {
        var z = ReadVar64(r);
        // Undoes the zigzag: for 5, the shift gives 2 and the low bit gives a mask of -1, and 2 ^
        // -1 is -3.
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes 0xAC,
    /// 0x02.
    /// </summary>
    private static void WriteVar(BinaryWriter w, ulong value)
    {
        while (value >= 0x80)
        {
            w.Write((byte)(value | 0x80));
            value >>= 7;
        }

        w.Write((byte)value);
    }

    private static uint ReadVar(BinaryReader r)
    {
        var v = ReadVar64(r);
        return v > uint.MaxValue ? throw new InvalidDataException("Count out of range.") : (uint)v;
    }

    private static ulong ReadVar64(BinaryReader r)
    {
        ulong value = 0;
        // Ten bytes at most, shifts 0 to 63, which is enough for 64 bits; a tenth byte that still
        // asks for more is an error.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = r.ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new InvalidDataException("Number too long.");
    }
}
