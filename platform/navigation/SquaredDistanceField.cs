namespace Platform.Navigation;

/// <summary>
/// Exact squared Euclidean distance from every cell of a lattice to the nearest marked cell, by the lower envelope of
/// parabolas along x, then y, then z (linear in the number of cells).
/// </summary>
internal static class SquaredDistanceField
{
    /// <summary>Stands for "no marked cell on this line yet"; far above any squared distance a lattice can hold.</summary>
    private const float Far = 1e20f;

    /// <summary>Squared distances in cells; <see cref="float.PositiveInfinity"/> where no cell is marked at all.</summary>
    /// <remarks>Lines along one axis are independent of each other, so each pass runs them on the thread pool.</remarks>
    public static float[] Compute(bool[] marked, int countX, int countY, int countZ)
    {
        int cells = countX * countY * countZ;
        var field = new float[cells];
        for (int i = 0; i < cells; i++) field[i] = marked[i] ? 0f : Far;
        int longest = Math.Max(countX, Math.Max(countY, countZ));
        int slice = countX * countY;

        // Each work item is a slab of whole lines lying side by side, so that no two threads write the same rows.
        Pass(field, countZ, countY, longest, (z, y) => countX * (y + countY * z), 1, countX);
        Pass(field, countZ, countX, longest, (z, x) => x + slice * z, countX, countY);
        Pass(field, countY, countX, longest, (y, x) => x + countX * y, slice, countZ);

        for (int i = 0; i < cells; i++)
            if (field[i] >= Far * 0.5f) field[i] = float.PositiveInfinity;
        return field;
    }

    /// <summary>Transforms every line: <paramref name="firstCellOf"/>(slab, line) is a line's first cell.</summary>
    private static void Pass(float[] field, int slabs, int linesPerSlab, int longest, Func<int, int, int> firstCellOf, int stride, int count) =>
        Parallel.For(0, slabs, () => new Scratch(longest), (slab, _, scratch) =>
        {
            for (int line = 0; line < linesPerSlab; line++)
                TransformLine(field, firstCellOf(slab, line), stride, count, scratch.Line, scratch.Result, scratch.Vertices, scratch.Bounds);
            return scratch;
        }, _ => { });

    private sealed class Scratch(int longest)
    {
        public readonly float[] Line = new float[longest];
        public readonly float[] Result = new float[longest];
        public readonly int[] Vertices = new int[longest];
        public readonly float[] Bounds = new float[longest + 1];
    }

    private static void TransformLine(float[] field, int start, int stride, int count, float[] line, float[] result,
        int[] vertices, float[] bounds)
    {
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            float value = field[start + i * stride];
            line[i] = value;
            any |= value < Far;
        }
        // A line without any finite value stays "far"; mixing two far parabolas would only lose precision.
        if (!any) return;

        int k = 0;
        vertices[0] = FirstFinite(line, count);
        bounds[0] = float.NegativeInfinity;
        bounds[1] = float.PositiveInfinity;
        for (int q = vertices[0] + 1; q < count; q++)
        {
            if (line[q] >= Far) continue;
            float s = Intersection(line, q, vertices[k]);
            while (s <= bounds[k])
            {
                k--;
                s = Intersection(line, q, vertices[k]);
            }
            k++;
            vertices[k] = q;
            bounds[k] = s;
            bounds[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < count; q++)
        {
            while (bounds[k + 1] < q) k++;
            int v = vertices[k];
            float d = q - v;
            result[q] = d * d + line[v];
        }
        for (int i = 0; i < count; i++) field[start + i * stride] = result[i];
    }

    private static int FirstFinite(float[] line, int count)
    {
        for (int i = 0; i < count; i++)
            if (line[i] < Far) return i;
        return 0;
    }

    // Where the parabola rooted at q overtakes the one rooted at v (q > v).
    private static float Intersection(float[] line, int q, int v) =>
        ((line[q] + (float)q * q) - (line[v] + (float)v * v)) / (2f * (q - v));
}
