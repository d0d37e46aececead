using Strata.Engine;

namespace Strata.Terrain;

/// <summary>
/// The mesh arrays of one terrain's chunks (and their colliders' triangle lists): an array a chunk
/// outgrows or no longer needs is kept and lent to the next chunk that needs one of its length, so
/// reshaping chunks allocates nothing while the shelves hold arrays. Lengths lie on a ladder of
/// √2 steps (64, 96, 128, 192, ...). Main thread only.
/// </summary>
public sealed class MeshArrayPool
{
    /// <summary>Lengths 64 · 2^(r/2) for r = 0..Rungs-1; longer arrays are not kept.</summary>
    public const int Rungs = 26;
    /// <summary>Arrays kept per length and type; more are left to the collector.</summary>
    public const int PerRung = 256;

    readonly Shelf<Vector3> _v3 = new();
    readonly Shelf<Vector4> _v4 = new();
    readonly Shelf<int> _int = new();

    public static int Length(int rung) => ((rung & 1) == 0 ? 64 : 96) << (rung >> 1);

    /// <summary>The lowest rung whose length holds <paramref name="count"/> (Rungs when none does).</summary>
    public static int RungFor(int count)
    {
        int r = 0;
        while (r < Rungs && Length(r) < count) r++;
        return r;
    }

    /// <summary>An array of <paramref name="length"/> entries (a ladder length), taken off the shelf when one is there.</summary>
    public Vector3[] TakeVector3(int length) => _v3.Take(length);
    public Vector4[] TakeVector4(int length) => _v4.Take(length);
    public int[] TakeInt(int length) => _int.Take(length);

    /// <summary>Puts an array no longer referenced on its shelf (arrays off the ladder are dropped).</summary>
    public void Give(Vector3[]? a) => _v3.Give(a);
    public void Give(Vector4[]? a) => _v4.Give(a);
    public void Give(int[]? a) => _int.Give(a);

    /// <summary>
    /// Shelves ahead, where the collector never moves them, <paramref name="sets"/> chunk meshes'
    /// worth of vertex arrays of rung <paramref name="rung"/>: 2 three-vectors and
    /// 1 + <paramref name="uvChannels"/> four-vectors each.
    /// </summary>
    public void ReserveVertices(int rung, int sets, int uvChannels)
    {
        if (rung < 0 || rung >= Rungs) return;
        _v3.Keep(Length(rung), 2 * sets);
        _v4.Keep(Length(rung), (1 + uvChannels) * sets);
    }

    /// <summary>Shelves ahead <paramref name="lists"/> index lists of rung <paramref name="rung"/>.</summary>
    public void ReserveIndices(int rung, int lists)
    {
        if (rung >= 0 && rung < Rungs) _int.Keep(Length(rung), lists);
    }

    /// <summary>Bytes of the arrays on the shelves.</summary>
    public long ShelvedBytes => _v3.Bytes(12) + _v4.Bytes(16) + _int.Bytes(4);

    /// <summary>
    /// Makes arrays for shelves that chunks have emptied below what was reserved, up to about
    /// <paramref name="budgetBytes"/>; returns the bytes made. For frames without strokes, so the next
    /// strokes find the shelves full again.
    /// </summary>
    public long TopUp(long budgetBytes)
    {
        long made = _v3.TopUp(budgetBytes, 12);
        made += _v4.TopUp(budgetBytes - made, 16);
        made += _int.TopUp(budgetBytes - made, 4);
        return made;
    }

    sealed class Shelf<T>
    {
        readonly Stack<T[]>[] _free = new Stack<T[]>[Rungs];
        // Arrays reserved per rung, which TopUp keeps the shelves at.
        readonly int[] _kept = new int[Rungs];

        public Shelf()
        {
            for (int r = 0; r < Rungs; r++) _free[r] = new Stack<T[]>(PerRung);
        }

        public T[] Take(int length)
        {
            int r = RungFor(length);
            if (r < Rungs && Length(r) == length && _free[r].TryPop(out var a)) return a;
            return new T[length];
        }

        public void Give(T[]? a)
        {
            if (a == null || a.Length == 0) return;
            int r = RungFor(a.Length);
            if (r < Rungs && Length(r) == a.Length && _free[r].Count < PerRung) _free[r].Push(a);
        }

        public void Keep(int length, int count)
        {
            int r = RungFor(length);
            var s = _free[r];
            for (int i = 0; i < count && s.Count < PerRung; i++) s.Push(GC.AllocateArray<T>(length, pinned: true));
            _kept[r] = Math.Max(_kept[r], s.Count);
        }

        public long TopUp(long budget, int size)
        {
            long made = 0;
            for (int r = 0; r < Rungs && made < budget; r++)
                while (_free[r].Count < _kept[r] && made < budget)
                {
                    _free[r].Push(GC.AllocateArray<T>(Length(r), pinned: true));
                    made += (long)Length(r) * size;
                }
            return made;
        }

        public long Bytes(int size)
        {
            long b = 0;
            for (int r = 0; r < Rungs; r++) b += (long)_free[r].Count * Length(r) * size;
            return b;
        }
    }
}
