using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Ar;

/// <summary>Small square linear systems, as the fits' normal equations are.</summary>
internal static class DenseSolver
{
    /// <summary>
    /// Solves m·x = b in place (Gaussian elimination with partial pivoting): <paramref name="b"/> becomes x and
    /// <paramref name="m"/> is used up. False when the system is singular.
    /// </summary>
    public static bool Solve(double[,] m, double[] b)
    {
        var n = b.Length;
        for (var col = 0; col < n; col++)
        {
            var pivot = col;
            for (var r = col + 1; r < n; r++)
                if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col])) pivot = r;
            if (Math.Abs(m[pivot, col]) < 1e-12) return false;
            if (pivot != col)
            {
                for (var c = 0; c < n; c++) (m[col, c], m[pivot, c]) = (m[pivot, c], m[col, c]);
                (b[col], b[pivot]) = (b[pivot], b[col]);
            }
            for (var r = col + 1; r < n; r++)
            {
                var f = m[r, col] / m[col, col];
                if (f == 0) continue;
                for (var c = col; c < n; c++) m[r, c] -= f * m[col, c];
                b[r] -= f * b[col];
            }
        }
        for (var r = n - 1; r >= 0; r--)
        {
            var sum = b[r];
            for (var c = r + 1; c < n; c++) sum -= m[r, c] * b[c];
            b[r] = sum / m[r, r];
        }
        return true;
    }

    /// <summary>Adds row·rowᵀ to <paramref name="normal"/> and row·value to <paramref name="rhs"/>: one equation of a least-squares problem.</summary>
    public static void Accumulate(double[,] normal, double[] rhs, ReadOnlySpan<double> row, double value)
    {
        // Both entries of a symmetric pair get the same products in the same order: one is worked out, the other copied.
        var (n, stride) = (row.Length, normal.GetLength(1));
        var m = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, double>(ref MemoryMarshal.GetArrayDataReference(normal)), normal.Length);
        for (var r = 0; r < n; r++)
        {
            var x = row[r];
            if (x == 0) continue;
            for (var c = r; c < n; c++) m[r * stride + c] = m[c * stride + r] = m[r * stride + c] + x * row[c];
            rhs[r] += x * value;
        }
    }
}
