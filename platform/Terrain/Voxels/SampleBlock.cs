using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// A cube of P³ samples read for meshing, as chunks store them: quantized distances, weights and
/// hole flags, plus one sign bit per sample (set where solid) packed into a mask per row along x.
/// <see cref="VoxelGrid.ReadSigns"/> fills the masks from the chunks' own row masks; distances,
/// weights and holes are copied afterwards only for the rows asked for, so a block that the surface
/// does not cross costs a few operations per row. The chunks must not change in between (callers hold
/// the grid's lock across both steps).
/// </summary>
public sealed class SampleBlock
{
    internal struct Piece
    {
        /// <summary>Null for a part outside the volume, computed from <see cref="Field"/> when its rows are asked for.</summary>
        public short[]? Dist;
        public byte[] Weights;
        public byte[]? Holes;
        public int Src, Dst, Run, Rows, Slabs, SrcRow, SrcSlab;
        /// <summary>Grid coordinates of the first sample (parts outside the volume).</summary>
        public int X0, Y0, Z0;
    }

    public int P;
    public int Layers;
    public short[] Dist = Array.Empty<short>();
    public byte[] Weights = Array.Empty<byte>();
    public byte[] Holes = Array.Empty<byte>();
    /// <summary>Sign bits of row (y, z) of the block at [z * P + y].</summary>
    public ulong[] Signs = Array.Empty<ulong>();
    /// <summary>True when some sample may be a hole; when false <see cref="Holes"/> is stale.</summary>
    public bool AnyHoles;

    internal Piece[] Pieces = new Piece[27];
    /// <summary>Read as 27 whole chunks from (BlockX, BlockY, BlockZ) of <see cref="Grid"/>: no parts.</summary>
    internal bool ChunkBlock;
    internal int BlockX, BlockY, BlockZ;
    internal VoxelGrid? Grid;
    internal int PieceCount;
    internal readonly VoxelBlock Fill = new();
    internal readonly FieldScratch Cull = new();
    internal UntouchedField? Field;

    internal void Prepare(int p, int layers)
    {
        P = p;
        Layers = layers;
        int count = p * p * p;
        if (Dist.Length < count)
        {
            Dist = new short[count];
            Holes = new byte[count];
        }
        // Weight sets are read 8 bytes at a time: room past the last sample.
        if (Weights.Length < count * layers + 16) Weights = new byte[count * layers + 16];
        if (Signs.Length < p * p) Signs = new ulong[p * p];
        Signs.AsSpan(0, p * p).Clear();
        PieceCount = 0;
        AnyHoles = false;
        ChunkBlock = false;
    }

    /// <summary>Sign bits of rows y0..y1 of slabs z0..z1 of an n³ cube of distances, at [z * n + y].</summary>
    internal static void RowSigns(short[] dist, ulong[] signs, int n, int z0, int z1, int y0, int y1)
    {
        ref short d = ref MemoryMarshal.GetArrayDataReference(dist);
        for (int z = z0; z <= z1; z++)
        for (int y = y0; y <= y1; y++)
            signs[z * n + y] = SignBits(ref Unsafe.Add(ref d, (z * n + y) * n), n);
    }

    /// <summary>Sign bits of <paramref name="run"/> (at most 64) distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong SignBits(ref short src, int run)
    {
        // The sign bit of each distance is its solid bit. Runs of 2 (block margins) and 16 (a whole
        // chunk row at the default size) are the common ones.
        if (run == 2) return ((uint)(ushort)src >> 15) | ((uint)(ushort)Unsafe.Add(ref src, 1) >> 15 << 1);
        if (run == 16 && Vector128.IsHardwareAccelerated)
            return Vector128.LoadUnsafe(ref src).ExtractMostSignificantBits() | (ulong)Vector128.LoadUnsafe(ref src, 8).ExtractMostSignificantBits() << 8;
        return SignBitsAny(ref src, run);
    }

    static ulong SignBitsAny(ref short src, int run)
    {
        ulong bits = 0;
        if (run >= 8 && Vector128.IsHardwareAccelerated)
        {
            // The last load overlaps the one before.
            int x = 0;
            for (; x + 8 <= run; x += 8)
                bits |= (ulong)Vector128.LoadUnsafe(ref src, (nuint)x).ExtractMostSignificantBits() << x;
            if (x < run)
                bits |= (ulong)Vector128.LoadUnsafe(ref src, (nuint)(run - 8)).ExtractMostSignificantBits() << (run - 8);
            return bits;
        }
        for (int x = 0; x < run; x++)
            if (Unsafe.Add(ref src, x) < 0) bits |= 1UL << x;
        return bits;
    }

    /// <summary>
    /// Copies distances and holes of the rows marked in <paramref name="distRows"/> and weights of
    /// those in <paramref name="weightRows"/> (flags at [z * P + y]) from the chunks read by the signs.
    /// </summary>
    internal void CopyRows(byte[] distRows, byte[] weightRows)
    {
        if (ChunkBlock)
        {
            Grid!.CopyChunkBlock(this, distRows, weightRows);
            return;
        }
        int p = P, layers = Layers;
        if (AnyHoles) Array.Clear(Holes, 0, p * p * p);
        ref short dist = ref MemoryMarshal.GetArrayDataReference(Dist);
        ref byte wts = ref MemoryMarshal.GetArrayDataReference(Weights);
        for (int pi = 0; pi < PieceCount; pi++)
        {
            ref var pc = ref Pieces[pi];
            if (pc.Dist == null)
            {
                FillRows(ref pc, distRows);
                continue;
            }
            ref short src = ref MemoryMarshal.GetArrayDataReference(pc.Dist);
            ref byte srcW = ref MemoryMarshal.GetArrayDataReference(pc.Weights);
            uint dBytes = (uint)(pc.Run * 2), wBytes = (uint)(pc.Run * layers);
            int n = pc.SrcRow;
            for (int z = 0; z < pc.Slabs; z++)
            {
                int si = pc.Src + z * pc.SrcSlab, di = pc.Dst + z * p * p;
                int flag = di / p;
                for (int y = 0; y < pc.Rows; y++, si += n, di += p, flag++)
                {
                    if (distRows[flag] != 0)
                    {
                        Copy(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref dist, di)), ref Unsafe.As<short, byte>(ref Unsafe.Add(ref src, si)), dBytes);
                        if (pc.Holes != null) Buffer.BlockCopy(pc.Holes, si, Holes, di, pc.Run);
                    }
                    if (weightRows[flag] != 0)
                        Copy(ref Unsafe.Add(ref wts, di * layers), ref Unsafe.Add(ref srcW, si * layers), wBytes);
                }
            }
        }
    }

    /// <summary>Copies a short row between distinct buffers; rows of up to 64 bytes in two overlapping moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Copy(ref byte dst, ref byte src, uint bytes)
    {
        if (bytes >= 32 && bytes <= 64 && Vector256.IsHardwareAccelerated)
        {
            var a = Vector256.LoadUnsafe(ref src);
            var b = Vector256.LoadUnsafe(ref src, bytes - 32);
            a.StoreUnsafe(ref dst);
            b.StoreUnsafe(ref dst, bytes - 32);
        }
        else if (bytes >= 8 && bytes <= 16)
        {
            ulong a = Unsafe.ReadUnaligned<ulong>(ref src), b = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, bytes - 8));
            Unsafe.WriteUnaligned(ref dst, a);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, bytes - 8), b);
        }
        else if (bytes >= 4 && bytes < 8)
        {
            uint a = Unsafe.ReadUnaligned<uint>(ref src), b = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, bytes - 4));
            Unsafe.WriteUnaligned(ref dst, a);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, bytes - 4), b);
        }
        else Unsafe.CopyBlockUnaligned(ref dst, ref src, bytes);
    }

    /// <summary>Computes the marked rows of a part outside the volume from the untouched field (distances only).</summary>
    internal void FillRows(ref Piece pc, byte[] distRows)
    {
        int p = P, layers = Layers;
        for (int z = 0; z < pc.Slabs; z++)
        {
            int di = pc.Dst + z * p * p;
            for (int y = 0; y < pc.Rows; y++, di += p)
            {
                if (distRows[di / p] == 0) continue;
                int gx = pc.X0, gy = pc.Y0 + y, gz = pc.Z0 + z;
                Fill.Set(gx, gy, gz, pc.Run, 1, 1, layers);
                Field!.Fill(Fill, gx, gx + pc.Run - 1, gy, gy, gz, gz, Cull);
                for (int i = 0; i < pc.Run; i++) Dist[di + i] = (short)MathF.Round(Fill.Dist[i] * UntouchedField.Quantum);
            }
        }
    }
}
