using Strata.Engine;
using System.Buffers.Binary;

namespace Strata.Terrain.Voxels;

/// <summary>
/// One stored chunk on disk, little-endian:
/// a 32-byte header: "SVXC", u16 version, u8 chunk size, u8 layers, u8 flags (1 = holes), three 0 bytes,
/// i32 cx, cy, cz (terrain-local chunk coordinates), f32 voxel size, i32 payload length;
/// the payload: N³ i16 distances (1/1024 voxel), N³·layers weight bytes, N³ hole bytes when flagged;
/// then the CRC-32 of everything before it.
/// </summary>
public static class ChunkFile
{
    public const ushort Version = 1;
    public const int HeaderSize = 32;
    static ReadOnlySpan<byte> Magic => "SVXC"u8;

    public static string FileName(int cx, int cy, int cz) => $"chunk_{cx}_{cy}_{cz}.svx";

    public static byte[] Encode(ChunkVoxels chunk, int n, int layers, int cx, int cy, int cz, float voxel)
    {
        int n3 = n * n * n;
        bool holes = chunk.Holes != null;
        int payload = n3 * 2 + n3 * layers + (holes ? n3 : 0);
        var data = new byte[HeaderSize + payload];
        var s = data.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        s[6] = (byte)n;
        s[7] = (byte)layers;
        s[8] = (byte)(holes ? 1 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], cx);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], cy);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], cz);
        BinaryPrimitives.WriteSingleLittleEndian(s[24..], voxel);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], payload);
        var body = s[HeaderSize..];
        for (int i = 0; i < n3; i++) BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], chunk.Dist[i]);
        chunk.Weights.AsSpan(0, n3 * layers).CopyTo(body[(n3 * 2)..]);
        if (holes) chunk.Holes!.AsSpan(0, n3).CopyTo(body[(n3 * 2 + n3 * layers)..]);
        // The checksum goes last in the file so the header stays fixed in size.
        var withCrc = new byte[data.Length + 4];
        data.CopyTo(withCrc, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(withCrc.AsSpan(data.Length), Crc32.Compute(data));
        return withCrc;
    }

    /// <summary>Decodes and checks a file's bytes; on failure gives the reason and no chunk.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, int n, int layers, float voxel,
        out int cx, out int cy, out int cz, out ChunkVoxels? chunk, out string reason)
    {
        cx = cy = cz = 0;
        chunk = null;
        if (file.Length < HeaderSize + 4) { reason = "file too short"; return false; }
        if (!file[..4].SequenceEqual(Magic)) { reason = "bad magic"; return false; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version) { reason = $"unsupported version {version}"; return false; }
        int payload = BinaryPrimitives.ReadInt32LittleEndian(file[28..]);
        if (payload < 0 || file.Length != HeaderSize + payload + 4) { reason = "length does not match its header"; return false; }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]);
        if (Crc32.Compute(file[..^4]) != stored) { reason = "checksum mismatch"; return false; }
        if (file[6] != n || file[7] != layers) { reason = $"dimensions {file[6]}/{file[7]} do not match {n}/{layers}"; return false; }
        float fileVoxel = BinaryPrimitives.ReadSingleLittleEndian(file[24..]);
        if (fileVoxel != voxel) { reason = $"voxel size {fileVoxel} does not match {voxel}"; return false; }
        bool holes = (file[8] & 1) != 0;
        int n3 = n * n * n;
        if (payload != n3 * 2 + n3 * layers + (holes ? n3 : 0)) { reason = "payload size does not match its dimensions"; return false; }
        cx = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
        cy = BinaryPrimitives.ReadInt32LittleEndian(file[16..]);
        cz = BinaryPrimitives.ReadInt32LittleEndian(file[20..]);
        var body = file.Slice(HeaderSize, payload);
        chunk = new ChunkVoxels(n, layers);
        short limit = (short)(UntouchedField.Band * UntouchedField.Quantum);
        for (int i = 0; i < n3; i++)
            chunk.Dist[i] = Math.Clamp(BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]), (short)-limit, limit);
        body.Slice(n3 * 2, n3 * layers).CopyTo(chunk.Weights);
        if (holes)
        {
            chunk.Holes = new byte[n3];
            body.Slice(n3 * 2 + n3 * layers, n3).CopyTo(chunk.Holes);
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Writes bytes to a temporary file beside the target, flushed to the disk, then renames it over the
    /// target; a link at either name is replaced, never written through.
    /// </summary>
    public static void WriteAtomic(string path, byte[] bytes, Action<string>? report = null) =>
        DataFiles.WriteDurable(path, bytes, report);
}

/// <summary>CRC-32 (IEEE 802.3, reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    static readonly uint[] Table = BuildTable();

    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
