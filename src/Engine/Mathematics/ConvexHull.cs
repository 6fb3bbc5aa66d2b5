/*
 * Builds the hull incrementally from a starting tetrahedron. Triangles picks four corners that lie
 * far apart, using Farthest with a different measure for each, and gives up with an empty result
 * if they span no volume. Each remaining point then removes the faces it can see and is joined to
 * the rim of the hole they leave. Faces hold indices into the caller's list, so points inside the
 * hull are simply never referenced.
 */
using System.Numerics;

namespace Sitework.Engine.Mathematics;

/// <summary>
/// The convex hull of a small point set as triangles wound outwards (counter-clockwise seen from
/// outside), by adding the points one at a time. Meant for tens of points (a rock), not thousands.
/// </summary>
public static class ConvexHull
{
    /// <summary>Triangle indices into <paramref name="points"/>; empty when the points are flat or fewer than four.</summary>
    public static int[] Triangles(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        if (n < 4)
        {
            return [];
        }

        float scale = 0f;
        foreach (var p in points)
        {
            scale = MathF.Max(scale, (p - points[0]).Length());
        }

        // The tolerance is a distance that grows with the point set: with a farthest point 10
        // units away it is 0.0001.
        float eps = MathF.Max(1e-6f, scale * 1e-5f);
        int a = 0;
        int b = Farthest(points, i => Vector3.Distance(points[i], points[a]));
        int c = Farthest(points, i => Vector3.Cross(points[b] - points[a], points[i] - points[a]).Length());
        var planeNormal = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
        // The cross product's length is |ab| times c's distance from line ab, and |ab| equals
        // scale, so this compares that distance with eps. Coinciding points give 0 <= 0 and stop
        // here too.
        if (planeNormal.Length() <= eps * scale)
        {
            return [];
        }

        int d = Farthest(points, i => MathF.Abs(Vector3.Dot(planeNormal, points[i] - points[a])));
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(planeNormal), points[d] - points[a])) <= eps)
        {
            return [];
        }

        var faces = new List<(int A, int B, int C)>();
        // The centroid lies strictly within the tetrahedron, so AddFace can flip any starting face
        // whose normal points towards it.
        var inside = (points[a] + points[b] + points[c] + points[d]) / 4f;
        void AddFace(int x, int y, int z)
        {
            var normal = Vector3.Cross(points[y] - points[x], points[z] - points[x]);
            faces.Add(Vector3.Dot(normal, points[x] - inside) < 0f ? (x, z, y) : (x, y, z));
        }

        AddFace(a, b, c);
        AddFace(a, b, d);
        AddFace(a, c, d);
        AddFace(b, c, d);
        var visible = new List<int>();
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            if (i == a || i == b || i == c || i == d)
            {
                continue;
            }

            var p = points[i];
            visible.Clear();
            for (int f = 0; f < faces.Count; f++)
            {
                var (x, y, z) = faces[f];
                var normal = Vector3.Normalize(Vector3.Cross(points[y] - points[x], points[z] - points[x]));
                // Points inside the hull, or within eps of its surface, see no face and are
                // skipped, duplicates included.
                if (Vector3.Dot(normal, p - points[x]) > eps)
                {
                    visible.Add(f);
                }
            }

            if (visible.Count == 0)
            {
                continue;
            }

            // The horizon: edges of seen faces whose neighbour across is not seen.
            edges.Clear();
            foreach (int f in visible)
            {
                var (x, y, z) = faces[f];
                edges.Add((x, y));
                edges.Add((y, z));
                edges.Add((z, x));
            }

            // Indices in visible ascend, so removing from the back keeps the remaining ones valid.
            for (int v = visible.Count - 1; v >= 0; v--)
            {
                faces.RemoveAt(visible[v]);
            }

            foreach (var (x, y) in edges)
            {
                // Neighbouring faces run along their shared edge in opposite directions. Seen
                // faces (0,1,2) and (0,2,3) cancel 2-0 against 0-2, leaving four rim edges;
                // keeping their direction winds the new faces outwards.
                if (!edges.Contains((y, x)))
                {
                    faces.Add((x, y, i));
                }
            }
        }

        var result = new int[faces.Count * 3];
        for (int f = 0; f < faces.Count; f++)
        {
            (result[f * 3], result[(f * 3) + 1], result[(f * 3) + 2]) = faces[f];
        }

        return result;
    }

    /// <summary>
    /// On a tie the lowest index wins.
    /// </summary>
    private static int Farthest(IReadOnlyList<Vector3> points, Func<int, float> measure)
    {
        int best = 0;
        float most = -1f;
        for (int i = 0; i < points.Count; i++)
        {
            float m = measure(i);
            if (m > most)
            {
                most = m;
                best = i;
            }
        }

        return best;
    }
}
