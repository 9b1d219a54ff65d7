/*
 * Turns a recorded run into a sealed byte array and back. ToBytes writes magic, layout version,
 * header, frame count, frames and final hash, then Seal appends a checksum over all of it; TryRead
 * walks the same order and hands out a tape only once its checks have passed. Writer and reader
 * each carry the previous frame in a local, so a field the writer leaves out must be one the
 * reader already holds. A change to the flag bits, the field order or the header therefore has to
 * be made on both sides, together with FormatVersion.
 */
using System.Numerics;
using System.Text;

namespace Tessar.Platform.Replay;

/// <summary>A replay: its header, then per frame the step length and input, with the state hash every
/// <see cref="CheckpointEvery"/> frames and after the last. Stored compactly (each frame says only what changed
/// since the one before) and sealed with a checksum, so a damaged or cut file is told apart from a good one.</summary>
public sealed class ReplayTape
{
    /// <summary>Version of the file layout; a file of another layout is refused.</summary>
    public const ushort FormatVersion = 1;
    /// <summary>
    /// Frames count from 1, so frames 60 and 120 (indexes 59 and 119) are checkpoints. ToBytes goes
    /// by each frame's HasHash instead, so this number is not part of the file layout.
    /// </summary>
    public const int CheckpointEvery = 60;
    static ReadOnlySpan<byte> Magic => "TESSARRP"u8;

    /// <summary>
    /// Held and Minimised are values in themselves; the other bits say that a field follows. A
    /// frame with the pointer held and moved has flags 1 + 2 = 3 and takes 9 bytes: the flags and
    /// two floats. A frame that changes nothing takes one byte.
    /// </summary>
    const byte HeldBit = 1, MovedBit = 2, KeysBit = 4, ScreenBit = 8, MinimisedBit = 16, DeltaBit = 32, HashBit = 64, MoreBit = 128;
    // The second flags byte, written only when one of its flags is set.
    const byte UnfocusedBit = 1, AltBit = 2, KnownMoreBits = UnfocusedBit | AltBit;
    /// <summary>
    /// Upper bound on the entry count ReadHeader accepts, since that count is used to allocate
    /// before the checksum has been verified.
    /// </summary>
    const int MaxStoreEntries = 100_000;

    public ReplayTape(ReplayHeader header) { Header = header; }

    public ReplayHeader Header { get; }
    public List<ReplayFrame> Frames { get; } = new(1 << 12);
    /// <summary>The keys of every frame, one after another (see <see cref="ReplayFrame.KeyStart"/>).</summary>
    public List<Key> Keys { get; } = new();
    /// <summary>The state hash after the last frame.</summary>
    public ulong FinalHash { get; set; }

    public int FrameCount => Frames.Count;

    /// <summary>Whether frame <paramref name="frameNumber"/> (counted from 1) carries a state hash.</summary>
    public static bool IsCheckpoint(int frameNumber) => frameNumber % CheckpointEvery == 0;

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            WriteHeader(w, Header);
            w.Write(Frames.Count);
            // The NaN step differs in bits from any finite one, so the first frame writes its own
            // step and never leans on the reader's starting value. The screen size starts from the
            // header on both sides, so it is written only once it departs from that.
            var last = new ReplayFrame { Delta = float.NaN, ScreenWidth = Header.Width, ScreenHeight = Header.Height };
            for (int i = 0; i < Frames.Count; i++)
            {
                var f = Frames[i];
                byte flags = 0;
                if (f.PointerHeld) flags |= HeldBit;
                if (i == 0 || f.PointerPosition != last.PointerPosition) flags |= MovedBit;
                if (f.KeyCount > 0) flags |= KeysBit;
                if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) flags |= ScreenBit;
                if (f.Minimised) flags |= MinimisedBit;
                // Compared as bits, so the step read back is exactly the one recorded: even 0 and
                // -0 count as different.
                if (BitConverter.SingleToUInt32Bits(f.Delta) != BitConverter.SingleToUInt32Bits(last.Delta)) flags |= DeltaBit;
                if (f.HasHash) flags |= HashBit;
                byte more = (byte)((f.Unfocused ? UnfocusedBit : 0) | (f.AltHeld ? AltBit : 0));
                if (more != 0) flags |= MoreBit;
                w.Write(flags);
                if (more != 0) w.Write(more);
                if ((flags & DeltaBit) != 0) w.Write(f.Delta);
                if ((flags & MovedBit) != 0) { w.Write(f.PointerPosition.X); w.Write(f.PointerPosition.Y); }
                if ((flags & KeysBit) != 0)
                {
                    // The count is stored in one byte, so of 300 keys in a frame the first 255 are
                    // written.
                    int count = Math.Min(f.KeyCount, byte.MaxValue);
                    w.Write((byte)count);
                    for (int k = 0; k < count; k++) w.Write((byte)Keys[f.KeyStart + k]);
                }
                if ((flags & ScreenBit) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
                if ((flags & HashBit) != 0) w.Write(f.Hash);
                last = f;
            }
            w.Write(FinalHash);
        }
        // Runs after the writer's block has closed, so everything is flushed into the stream;
        // leaveOpen keeps the stream usable for the checksum.
        Seal(memory);
        return memory.ToArray();
    }

    static void Seal(MemoryStream memory)
    {
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        ulong sum = Checksum(memory.GetBuffer().AsSpan(0, (int)memory.Length));
        memory.Write(BitConverter.GetBytes(sum));
    }

    static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(h.GameVersion);
        w.Write(h.ConfigHash);
        w.Write(h.Seed);
        w.Write(h.Width);
        w.Write(h.Height);
        w.Write(h.Options);
        w.Write(h.StartStore.Count);
        for (int i = 0; i < h.StartStore.Count; i++)
        {
            w.Write(h.StartStore[i].Key);
            w.Write(h.StartStore[i].Value);
        }
    }

    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = new StateHasher();
        // The length goes in first, then whole 8-byte words, then the leftover bytes singly. For
        // 20 bytes that makes seven additions: the length, two words and four bytes.
        h.Add(bytes.Length);
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) h.Add(BitConverter.ToUInt64(bytes.Slice(i, 8)));
        for (; i < bytes.Length; i++) h.Add((ulong)bytes[i]);
        return h.Value;
    }

    /// <summary>Reads a replay. Refuses, with one sentence in <paramref name="error"/>, a file that is not a replay,
    /// one of another layout or another game version, and one that is damaged or cut short.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string gameVersion, out ReplayTape? tape, out string error)
    {
        tape = null;
        // The length test comes first so that the slices here and for the format number stay in
        // range: 8 magic bytes and 2 for the format.
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            error = "is not a replay file";
            return false;
        }
        ushort format = BitConverter.ToUInt16(bytes.Slice(Magic.Length, 2));
        if (format != FormatVersion)
        {
            error = $"was written by another version of the game (replay format {format}; this game reads format {FormatVersion})";
            return false;
        }
        using var memory = new MemoryStream(bytes.ToArray(), writable: false);
        using var r = new BinaryReader(memory, Encoding.UTF8);
        memory.Position = Magic.Length + 2;
        ReplayHeader header;
        // The header is read before the checksum is verified, so that a file from another game
        // version is reported as such. Its bytes may thus be damaged, and the failures they cause
        // become an error text here.
        try { header = ReadHeader(r); }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            error = "is damaged (its header cannot be read)";
            return false;
        }
        if (header.GameVersion != gameVersion)
        {
            error = $"was recorded by another version of the game ({header.GameVersion}; this is {gameVersion})";
            return false;
        }
        // The checksum covers everything except its own last 8 bytes, just as Seal computed it.
        if (bytes.Length < memory.Position + 16 ||
            Checksum(bytes[..^8]) != BitConverter.ToUInt64(bytes[^8..]))
        {
            error = "is damaged (cut short or changed: its checksum does not match)";
            return false;
        }
        var read = new ReplayTape(header);
        try
        {
            read.ReadFrames(r, bytes.Length - 8);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException)
        {
            error = $"is damaged ({e.Message})";
            return false;
        }
        tape = read;
        error = "";
        return true;
    }

    /// <summary>
    /// Reads the fields in the order WriteHeader wrote them; the strings carry their own length, so
    /// one step out of order garbles all that follows.
    /// </summary>
    static ReplayHeader ReadHeader(BinaryReader r)
    {
        string version = r.ReadString();
        ulong config = r.ReadUInt64();
        int seed = r.ReadInt32();
        int width = r.ReadInt32();
        int height = r.ReadInt32();
        string options = r.ReadString();
        int count = r.ReadInt32();
        if (count is < 0 or > MaxStoreEntries) throw new FormatException("store size");
        var store = new List<KeyValuePair<string, string>>(count);
        for (int i = 0; i < count; i++) store.Add(new(r.ReadString(), r.ReadString()));
        return new ReplayHeader
        {
            GameVersion = version, ConfigHash = config, Seed = seed, Width = width, Height = height, Options = options,
            StartStore = store,
        };
    }

    void ReadFrames(BinaryReader r, long end)
    {
        int count = r.ReadInt32();
        // Each frame takes at least its flags byte.
        if (count < 0 || count > end - r.BaseStream.Position) throw new InvalidDataException("its frame count is impossible");
        // The check above limits the count to the bytes left, so a wrong count cannot reserve room
        // out of proportion to the file.
        Frames.Capacity = count;
        var last = new ReplayFrame { Delta = 1f / 60f, ScreenWidth = Header.Width, ScreenHeight = Header.Height };
        for (int i = 0; i < count; i++)
        {
            byte flags = r.ReadByte();
            byte more = (flags & MoreBit) != 0 ? r.ReadByte() : (byte)0;
            // The writer adds the second byte only when it is non-zero, so zero is refused, as is
            // an unknown bit: 3 passes, 4 does not.
            if ((flags & MoreBit) != 0 && (more == 0 || (more & ~KnownMoreBits) != 0)) throw new InvalidDataException($"frame {i + 1} is unreadable");
            var f = new ReplayFrame
            {
                Delta = (flags & DeltaBit) != 0 ? r.ReadSingle() : last.Delta,
                PointerHeld = (flags & HeldBit) != 0,
                Minimised = (flags & MinimisedBit) != 0,
                Unfocused = (more & UnfocusedBit) != 0,
                AltHeld = (more & AltBit) != 0,
                PointerPosition = last.PointerPosition,
                ScreenWidth = last.ScreenWidth,
                ScreenHeight = last.ScreenHeight,
                KeyStart = Keys.Count,
            };
            if ((flags & MovedBit) != 0) f.PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
            if ((flags & KeysBit) != 0)
            {
                int keys = r.ReadByte();
                // KeyStart was taken from Keys.Count before these are added, so it points at this
                // frame's first key.
                for (int k = 0; k < keys; k++) Keys.Add((Key)r.ReadByte());
                f.KeyCount = keys;
            }
            if ((flags & ScreenBit) != 0) { f.ScreenWidth = r.ReadInt32(); f.ScreenHeight = r.ReadInt32(); }
            if ((flags & HashBit) != 0) { f.HasHash = true; f.Hash = r.ReadUInt64(); }
            // Checked for inherited steps too. Zero is allowed; NaN, infinity and negative values
            // are refused.
            if (!float.IsFinite(f.Delta) || f.Delta < 0f) throw new InvalidDataException($"frame {i + 1} has no usable step length");
            Frames.Add(f);
            last = f;
        }
        FinalHash = r.ReadUInt64();
        // The stream still holds the checksum after end, so a read could run into it without
        // failing; demanding the exact position catches that as well as leftover bytes.
        if (r.BaseStream.Position != end) throw new InvalidDataException("it goes on after its last frame");
    }
}
