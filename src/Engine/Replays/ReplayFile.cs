/*
 * Turns a recorded run into a compact binary stream and back again, refusing input that breaks the
 * format's limits. Writing puts a plain marker first and then a compressed body: version, header,
 * start state, closing digest, step count and the steps. Reading takes the same fields in the same
 * order, so the two sides must change together. Steps are stored as differences, so each one is
 * decoded from the step before it and none can be read alone. While reading, a byte-counting
 * stream sits between the decompressor and the reader and stops a body that unpacks too far.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Storage;

namespace Sitework.Engine.Replays;

/// <summary>A replay file that cannot be played, with the reason in words a player can act on.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The replay file: the bytes "SWREPLAY", then a compressed body with the format version, the run's
/// header and its simulation steps. Each step stores only what changed since the step before, so a
/// run of held keys costs a byte a step before compression. Reading checks every count and size before it
/// trusts it: a damaged, truncated or hostile file is refused with a clear message.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The first value in the compressed body, and the only one Read goes on to play. Any change to
    /// the order, width or meaning of a stored field needs a new number, or older files would be
    /// decoded as something else.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>The format that stored each display frame's length rather than fixed steps: it cannot be played step for step.</summary>
    private const int FrameTimedFormat = 1;

    /// <summary>Over three hours of 60 Hz steps.</summary>
    public const int MaxFrames = 720_000;

    public const string Extension = ".swreplay";

    private const int MaxStateEntries = 64;
    /// <summary>
    /// Counts encoded UTF-8 bytes, not characters, and applies to each text separately.
    /// </summary>
    private const int MaxTextBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Measured after decompression, since a small file can unpack to a huge one. A step takes at
    /// most 93 bytes (1 flags, 4 time scale, 24 keys, 3 buttons, 8 position, 8 delta, 12 screen and
    /// wheel, 33 axes), so 720,000 steps need about 67 million bytes and fit well inside it.
    /// </summary>
    private const long MaxBodyBytes = 256L * 1024 * 1024;
    /// <summary>
    /// An upper bound rather than a fixed length: a step may carry fewer axes, or none.
    /// </summary>
    private const int AxisCount = 8;
    /// <summary>
    /// Stays outside the compression, so a foreign file is recognised before anything is unpacked.
    /// Read's buffer of 8 bytes has to match this length.
    /// </summary>
    private static readonly byte[] Magic = "SWREPLAY"u8.ToArray();
    /// <summary>
    /// The input that the first step is compared with. Writer and reader both start from it and a
    /// time scale of 1, so changing it changes what existing files decode to.
    /// </summary>
    private static readonly InputFrame NoInput = new(0, 0, 0, 0, 0, 0, Vector2.Zero, Vector2.Zero, Vector2.Zero, 0f, []);

    /// <summary>
    /// The byte that opens each step, one bit for each group of fields that follows. The values are
    /// part of the file format and fill all eight bits. A step with new key masks and a new time
    /// scale starts with 2 + 4 = 6 and takes 1 + 4 + 24 = 29 bytes; an unchanged step is a single
    /// 0.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        /// <summary>
        /// WriteFrame never sets this bit, so a step that has it was not written in this format and
        /// ReadFrame refuses it.
        /// </summary>
        Reserved = 1,
        TimeScale = 2,
        Keys = 4,
        Buttons = 8,
        Position = 16,
        Delta = 32,
        ScreenAndWheel = 64,
        Axes = 128,
    }

    /// <summary>
    /// Leaves the caller's stream open. The writer is disposed before the compressor, which then
    /// puts out its last block, so the data is complete only once this method has returned.
    /// </summary>
    public static void Write(Stream stream, Replay replay)
    {
        stream.Write(Magic);
        using var body = new GZipStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
        w.Write(FormatVersion);
        w.Write(replay.GameVersion);
        w.Write(replay.Level);
        w.Write(replay.Vehicle);
        w.Write(replay.Seed);
        var c = replay.StartClock;
        w.Write(c.TimeScale);
        w.Write(c.TimeSinceStart);
        w.Write(c.RealTimeSinceStart);
        w.Write(c.FrameCount);
        w.Write(c.PhysicsBacklog);
        w.Write(replay.StartsInFrame);
        w.Write(replay.StartState.Count);
        foreach (var (key, value) in replay.StartState)
        {
            w.Write(key);
            w.Write(value);
        }

        w.Write(replay.EndDigest);
        // Steps have no end marker, so the reader depends on this count to know when to stop.
        w.Write(replay.Frames.Count);
        var before = new ReplayFrame(1f, NoInput);
        foreach (var frame in replay.Frames)
        {
            WriteFrame(w, before, frame);
            before = frame;
        }
    }

    /// <summary>Writes the replay file whole (atomically) through the game's one file writer; false when it could not be written (logged).</summary>
    public static bool Write(string path, Replay replay) => FileStore.Write(path, stream => Write(stream, replay), isProgress: false);

    /// <summary>Reads a replay; throws <see cref="ReplayFileException"/> for anything that is not a whole replay of this format.</summary>
    public static Replay Read(Stream stream)
    {
        // A stream shorter than eight bytes, even an empty one, gets the same answer as one with
        // the wrong marker.
        Span<byte> magic = stackalloc byte[8];
        if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.SequenceEqual(Magic))
        {
            throw new ReplayFileException("This is not a replay file.");
        }

        try
        {
            // Disposing the limiter disposes the decompressor too, but leaveOpen keeps the
            // caller's stream open. The limit's own ReplayFileException matches none of the
            // catches below and reaches the caller with its message intact.
            using var body = new LimitedStream(new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true), MaxBodyBytes);
            using var r = new BinaryReader(body, Encoding.UTF8, leaveOpen: true);
            int version = r.ReadInt32();
            // Checked ahead of the general mismatch so that this one format gets an explanation of
            // why it cannot be played.
            if (version == FrameTimedFormat)
            {
                throw new ReplayFileException($"This replay was recorded by an earlier version of the game that timed it by display frames (format {version}); this game plays runs recorded in fixed steps (format {FormatVersion}) and cannot play it.");
            }

            if (version != FormatVersion)
            {
                throw new ReplayFileException($"This replay was written in format {version}; this game plays format {FormatVersion}.");
            }

            string gameVersion = ReadText(r);
            int level = r.ReadInt32();
            int vehicle = r.ReadInt32();
            int seed = r.ReadInt32();
            // Arguments are evaluated left to right, so these reads follow the order in which
            // Write stored the clock.
            var clock = new ClockReading(r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadDouble());
            bool startsInFrame = r.ReadBoolean();
            int entries = Count(r.ReadInt32(), MaxStateEntries, "start state entries");
            var state = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < entries; i++)
            {
                // The key is read before the value, as C# evaluates the index first. A repeated
                // key keeps the last value instead of failing.
                state[ReadText(r)] = ReadText(r);
            }

            string endDigest = ReadText(r);
            int count = Count(r.ReadInt32(), MaxFrames, "frames");
            // The count is only a claim until the steps are read, so the space reserved up front
            // is capped. A file claiming 700,000 steps starts with room for 65,536 and the list
            // grows as steps really arrive.
            var frames = new List<ReplayFrame>(Math.Min(count, 65_536));
            var before = new ReplayFrame(1f, NoInput);
            for (int i = 0; i < count; i++)
            {
                // Each decoded step becomes the base for the next, mirroring the loop in Write.
                before = ReadFrame(r, before);
                frames.Add(before);
            }

            return new Replay
            {
                GameVersion = gameVersion,
                Level = level,
                Vehicle = vehicle,
                Seed = seed,
                StartClock = clock,
                StartsInFrame = startsInFrame,
                StartState = state,
                EndDigest = endDigest,
                Frames = frames,
            };
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFileException("The replay file is cut short.", e);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException("The replay file is damaged.", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new ReplayFileException("The replay file holds text that is not UTF-8.", e);
        }
    }

    /// <summary>The largest replay file that is read: far more than two hours of play.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Reads a replay through the game's one file reader: a regular file (a link only where it
    /// stays among the game's files) of at most <paramref name="maxBytes"/> bytes.
    /// </summary>
    public static Replay Read(string path, int maxBytes = MaxFileBytes)
    {
        var read = FileStore.ReadBytes(path, maxBytes, quiet: true);
        // Only a successful read goes on to the stream overload; the other outcomes become
        // exceptions that name the path.
        return read.Outcome switch
        {
            ReadOutcome.Missing => throw new ReplayFileException($"There is no replay file {LogText.Quote(path)}."),
            ReadOutcome.TooLarge => throw new ReplayFileException($"The replay file {LogText.Quote(path)} is too large: {read.Problem}."),
            ReadOutcome.Read => Read(new MemoryStream(read.Bytes!, writable: false)),
            _ => throw new ReplayFileException($"The replay file {LogText.Quote(path)} cannot be read: {read.Problem}."),
        };
    }

    private static void WriteFrame(BinaryWriter w, ReplayFrame before, ReplayFrame frame)
    {
        var a = before.Input;
        var b = frame.Input;
        Changed changed = 0;
        changed |= frame.TimeScale.Equals(before.TimeScale) ? 0 : Changed.TimeScale;
        changed |= a.KeysHeld == b.KeysHeld && a.KeysDown == b.KeysDown && a.KeysUp == b.KeysUp ? 0 : Changed.Keys;
        changed |= a.PointerHeld == b.PointerHeld && a.PointerDown == b.PointerDown && a.PointerUp == b.PointerUp ? 0 : Changed.Buttons;
        changed |= a.PointerPosition.Equals(b.PointerPosition) ? 0 : Changed.Position;
        changed |= a.PointerDelta.Equals(b.PointerDelta) ? 0 : Changed.Delta;
        changed |= a.ScreenSize.Equals(b.ScreenSize) && a.ScrollDelta.Equals(b.ScrollDelta) ? 0 : Changed.ScreenAndWheel;
        // Compares length and contents, so a new array holding the same values costs nothing in
        // the file.
        changed |= a.Axes.AsSpan().SequenceEqual(b.Axes) ? 0 : Changed.Axes;
        // The flags go first because they tell the reader which fields follow. The blocks below
        // must stay in the order ReadFrame takes them.
        w.Write((byte)changed);
        if (changed.HasFlag(Changed.TimeScale))
        {
            w.Write(frame.TimeScale);
        }

        if (changed.HasFlag(Changed.Keys))
        {
            w.Write(b.KeysHeld);
            w.Write(b.KeysDown);
            w.Write(b.KeysUp);
        }

        if (changed.HasFlag(Changed.Buttons))
        {
            w.Write(b.PointerHeld);
            w.Write(b.PointerDown);
            w.Write(b.PointerUp);
        }

        if (changed.HasFlag(Changed.Position))
        {
            WriteVector(w, b.PointerPosition);
        }

        if (changed.HasFlag(Changed.Delta))
        {
            WriteVector(w, b.PointerDelta);
        }

        if (changed.HasFlag(Changed.ScreenAndWheel))
        {
            WriteVector(w, b.ScreenSize);
            w.Write(b.ScrollDelta);
        }

        if (changed.HasFlag(Changed.Axes))
        {
            w.Write((byte)b.Axes.Length);
            foreach (float axis in b.Axes)
            {
                w.Write(axis);
            }
        }
    }

    /// <summary>
    /// Rebuilds a full step from its flags, copying each unflagged group from the step before. The
    /// reads must run in WriteFrame's order, which the left-to-right evaluation of the tuples
    /// preserves.
    /// </summary>
    private static ReplayFrame ReadFrame(BinaryReader r, ReplayFrame before)
    {
        var changed = (Changed)r.ReadByte();
        var a = before.Input;
        if (changed.HasFlag(Changed.Reserved))
        {
            throw new ReplayFileException("The replay file is damaged: a step carries a field this format does not have.");
        }

        float timeScale = changed.HasFlag(Changed.TimeScale) ? Finite(r.ReadSingle(), "time scale") : before.TimeScale;
        var (held, down, up) = changed.HasFlag(Changed.Keys) ? (r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64()) : (a.KeysHeld, a.KeysDown, a.KeysUp);
        var (bHeld, bDown, bUp) = changed.HasFlag(Changed.Buttons) ? (r.ReadByte(), r.ReadByte(), r.ReadByte()) : (a.PointerHeld, a.PointerDown, a.PointerUp);
        var position = changed.HasFlag(Changed.Position) ? ReadVector(r) : a.PointerPosition;
        var delta = changed.HasFlag(Changed.Delta) ? ReadVector(r) : a.PointerDelta;
        var (screen, wheel) = changed.HasFlag(Changed.ScreenAndWheel) ? (ReadVector(r), Finite(r.ReadSingle(), "wheel")) : (a.ScreenSize, a.ScrollDelta);
        // Without the flag the step shares the previous step's array rather than a copy, so
        // changing one in place would change the other steps that hold it.
        var axes = a.Axes;
        if (changed.HasFlag(Changed.Axes))
        {
            axes = new float[Count(r.ReadByte(), AxisCount, "axes")];
            for (int i = 0; i < axes.Length; i++)
            {
                axes[i] = Finite(r.ReadSingle(), "axis");
            }
        }

        return new ReplayFrame(timeScale, new InputFrame(held, down, up, bHeld, bDown, bUp, position, delta, screen, wheel, axes));
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(Finite(r.ReadSingle(), "pointer"), Finite(r.ReadSingle(), "pointer"));

    /// <summary>
    /// Refuses NaN and both infinities, so that they do not reach the simulation through a step's
    /// input or time scale.
    /// </summary>
    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ReplayFileException($"The replay file is damaged: a {what} value is not a number.");

    /// <summary>
    /// Accepts 0 up to and including max; a negative number is refused before it can size an array
    /// or a list.
    /// </summary>
    private static int Count(int value, int max, string what) =>
        value >= 0 && value <= max ? value : throw new ReplayFileException($"The replay file is damaged: it claims {value} {what} (at most {max}).");

    /// <summary>
    /// Reads the length-prefixed form that BinaryWriter gives a string, but checks the length
    /// before allocating for it.
    /// </summary>
    private static string ReadText(BinaryReader r)
    {
        int length = r.Read7BitEncodedInt();
        if (length < 0 || length > MaxTextBytes)
        {
            throw new ReplayFileException($"The replay file is damaged: a text of {length} bytes (at most {MaxTextBytes}).");
        }

        byte[] bytes = r.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the data instead of throwing. Raising
        // the exception here lets Read report the file as cut short.
        if (bytes.Length < length)
        {
            throw new EndOfStreamException();
        }

        // A strict decoder throws on invalid bytes, where Encoding.UTF8 would quietly put
        // replacement characters in the text.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    /// <summary>A read-only view of a stream that refuses to give more than a set number of bytes.</summary>
    private sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        /// <summary>
        /// Total bytes handed over so far, also given as Position.
        /// </summary>
        private long read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            read += n;
            // The check follows the read, so a body of exactly the limit passes and the first read
            // that goes beyond it throws.
            return read > limit ? throw new ReplayFileException($"The replay file unpacks to more than {limit} bytes.") : n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
